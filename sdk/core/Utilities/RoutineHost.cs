using Platform.Core;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>Carries no behaviour: objects wear it only so that routines have a host to run on.</summary>
public sealed class RoutineHost : Component
{
    /// <summary>A host on an object of its own under the hub, or kept across loads while there is no hub.</summary>
    internal static RoutineHost CreateUnderHub(string name)
    {
        Veyra? hub = Veyra.Instance;
        SceneObject host = SceneObject.Create(name, hub?.Transform);
        if (hub is null)
        {
            host.KeepAcrossLoads();
        }

        return host.AddComponent<RoutineHost>();
    }
}
