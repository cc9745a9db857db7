using Platform.Core;

namespace Platform.Animation;

/// <summary>Finds or adds the engine system a component type relies on, so scenes need no set-up code for it.</summary>
internal static class SystemInstaller
{
    public static T GetOrInstall<T>(Engine engine)
        where T : EngineSystem, new() => engine.GetOrAddSystem<T>();
}
