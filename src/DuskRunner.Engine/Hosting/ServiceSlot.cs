namespace DuskRunner.Engine.Hosting;

/// <summary>A small number per service type, fixed for the process, that indexes a registry's services.</summary>
internal static class ServiceSlot<T>
{
    internal static readonly int Index = ServiceSlots.Take();
}
