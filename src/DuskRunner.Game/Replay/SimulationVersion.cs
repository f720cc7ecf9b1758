using System.Reflection;
using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Replay;

/// <summary>
/// Which game and which simulation recorded a run. The simulation hash covers the engine and game assemblies
/// (their module identities, which a deterministic build derives from the code and the embedded catalogue), so a
/// replay only counts as verifiable by the very simulation that made it.
/// </summary>
public static class SimulationVersion
{
    private static readonly Lazy<byte[]> hash = new(Compute);

    /// <summary>
    /// Raised whenever the rules of the simulation change on purpose (2: the world draws from a stream of its own),
    /// so that runs of an earlier simulation are refused as another version's even by a build that hashes alike.
    /// </summary>
    public const int Revision = 2;

    /// <summary>The game's version text, e.g. "1.0.0".</summary>
    public static string GameVersion { get; } =
        typeof(Player).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Player).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>16 bytes naming this simulation.</summary>
    public static ReadOnlySpan<byte> Hash => hash.Value;

    public static bool Matches(ReadOnlySpan<byte> other) => other.SequenceEqual(hash.Value);

    private static byte[] Compute()
    {
        var engine = typeof(GameContext).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var game = typeof(Player).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        // A name, not a secret (a replay's hash is only compared for equality), so no cryptographic hash: that would
        // load the system's crypto library into every game on its first run.
        return System.IO.Hashing.XxHash128.Hash([.. engine, .. game, .. BitConverter.GetBytes(Revision)]);
    }
}
