using System.Reflection;

namespace Platform.Core;

public sealed partial class Engine
{
    private const int AttachedPhase = 6;
    private const int RemovedPhase = 7;

    /// <summary>
    /// The steps a system may take: the frame phases it may take part in, then the notices of components attached and
    /// removed; in the order of the lists in <c>_phaseSystems</c>.
    /// </summary>
    private static readonly string[] SystemPhases =
    [
        nameof(EngineSystem.Simulate),
        nameof(EngineSystem.DeliverTriggers),
        nameof(EngineSystem.DeliverPointerEvents),
        nameof(EngineSystem.Animate),
        nameof(EngineSystem.LateUpdate),
        nameof(EngineSystem.Render),
        nameof(EngineSystem.OnComponentAttached),
        nameof(EngineSystem.OnComponentRemoved),
    ];

    // Per step, the systems that override it, in the order they were added.
    private readonly List<EngineSystem>[] _phaseSystems = CreatePhaseLists();

    private static List<EngineSystem>[] CreatePhaseLists()
    {
        var lists = new List<EngineSystem>[SystemPhases.Length];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }

        return lists;
    }

    private void JoinPhases(EngineSystem system)
    {
        for (int i = 0; i < SystemPhases.Length; i++)
        {
            if (Overrides(system.GetType(), SystemPhases[i]))
            {
                _phaseSystems[i].Add(system);
            }
        }
    }

    // A step left as the base class has it does nothing, so the phase need not call it.
    private static bool Overrides(Type type, string step)
    {
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.Name == step && method.GetBaseDefinition().DeclaringType == typeof(EngineSystem))
            {
                return method.DeclaringType != typeof(EngineSystem);
            }
        }

        return true;
    }
}
