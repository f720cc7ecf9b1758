namespace DuskRunner.Engine.Tests.Support;

/// <summary>The calls a test's behaviours made, in the order they made them.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = new();

    public void Add(string call) => Calls.Add(call);

    /// <summary>The calls that start with <paramref name="prefix"/>, in order.</summary>
    public List<string> Starting(string prefix) => Calls.FindAll(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void Clear() => Calls.Clear();
}
