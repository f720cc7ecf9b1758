namespace DuskRunner.Desktop.Hosting;

/// <summary>Text for the console's one-line messages.</summary>
public static class ConsoleText
{
    /// <summary>The message on one line: its line breaks and tabs become single spaces.</summary>
    public static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
