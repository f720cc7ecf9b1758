namespace DuskRunner.Desktop.Tests.Support;

/// <summary>Tests that move the X server's one pointer: they run alone, with no other window open to catch it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PointerCollection
{
    public const string Name = "Pointer";
}
