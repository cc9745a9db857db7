using Corvane.Veyra;
using Corvane.Veyra.Scripts.Utilities;
using Harness;
using Platform.Core;

namespace Sdk.Tests.Hub;

/// <summary>A hub on a child of a root object, the way the first scene carries it.</summary>
public static class HubFixture
{
    public static Veyra CreateHub(TestWorld w, string rootName = "VeyraRoot")
    {
        SceneObject root = w.Create(rootName);
        SceneObject child = w.Create("VeyraHub", parent: root.Transform);
        Veyra hub = child.AddComponent<Veyra>();
        hub.routineHostTemplate = new ObjectTemplate(nameof(RoutineHost), o => o.AddComponent<RoutineHost>());
        return hub;
    }
}
