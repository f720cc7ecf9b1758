/*
 * Shares one WindowFixture, and so one open window, between test classes naming this collection.
 */
namespace DuskRunner.Desktop.Tests.Support;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
