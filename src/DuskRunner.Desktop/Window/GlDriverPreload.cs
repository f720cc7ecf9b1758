using System.Runtime.InteropServices;

namespace DuskRunner.Desktop.Window;

/// <summary>
/// On Linux with Mesa, loading the OpenGL driver (with the LLVM library of its shader compiler) is the longest single
/// step of opening the window. It is started on a background thread as the game starts, so that the window library
/// finds the driver loaded. Mesa's drivers share one body of code (the software one, which is always there, loads
/// it); where the environment names another vendor, or NVIDIA's GLX library is installed, nothing is loaded, since
/// Mesa might then go unused.
/// </summary>
public static class GlDriverPreload
{
    /// <summary>Starts loading the driver; does nothing where <see cref="Driver"/> finds none to load.</summary>
    public static void Start()
    {
        if (Driver(Environment.GetEnvironmentVariable, File.Exists) is not { } path) return;
        new Thread(() => NativeLibrary.TryLoad(path, out _)) { IsBackground = true, Name = "driver preload" }.Start();
    }

    /// <summary>The Mesa driver file to load early, or null; <paramref name="read"/> reads the environment, <paramref name="exists"/> tells a file.</summary>
    public static string? Driver(Func<string, string?> read, Func<string, bool> exists)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        string? vendor = read("__GLX_VENDOR_LIBRARY_NAME");
        if (!string.IsNullOrEmpty(vendor) && vendor != "mesa") return null;
        var libraries = new List<string>();
        if (triplet is not null) libraries.Add("/usr/lib/" + triplet);
        libraries.AddRange(["/usr/lib64", "/usr/lib"]);
        if (string.IsNullOrEmpty(vendor))
            foreach (var folder in libraries)
                if (exists(Path.Combine(folder, "libGLX_nvidia.so.0"))) return null;
        var drivers = new List<string>();
        // Mesa's own setting comes first, as Mesa looks there first.
        foreach (var folder in (read("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (Path.IsPathFullyQualified(folder)) drivers.Add(folder);
        foreach (var folder in libraries) drivers.Add(Path.Combine(folder, "dri"));
        foreach (var folder in drivers)
        {
            string path = Path.Combine(folder, "swrast_dri.so");
            if (exists(path)) return path;
        }
        return null;
    }
}
