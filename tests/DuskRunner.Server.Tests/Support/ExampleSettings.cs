using Microsoft.Extensions.Configuration;

namespace DuskRunner.Server.Tests.Support;

/// <summary>The example settings file shipped beside the server.</summary>
public static class ExampleSettings
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "appsettings.example.json");

    /// <summary>Every setting the file names (a list's first item as <c>Name:0</c>), the commented-out ones aside.</summary>
    public static IEnumerable<string> Keys()
    {
        var config = new ConfigurationBuilder().AddJsonFile(Path, optional: false).Build();
        foreach (var section in config.GetChildren())
            foreach (var key in section.GetChildren())
                yield return key.Value is null && !key.GetChildren().Any() ? key.Path + ":0" : key.Path;
    }
}
