using System.Numerics;
using Harness;
using Orvel.UIModule;
using Orvel.UIModule.Controllers;
using Orvel.UIModule.Mounters;
using Orvel.UIModule.Views;
using Platform.Assets;
using Platform.Core;
using Platform.UI;

namespace Modules.Tests.UI;

/// <summary>A fresh engine with a canvas carrying the UI module (unless asked not to), and the probe piece registered.</summary>
public sealed class UiWorld : IDisposable
{
    /// <summary>Where the probe template puts its root inside the parent it is mounted under.</summary>
    public static readonly Vector3 ProbePlacement = new(12f, -34f, 0f);

    public UiWorld(bool withModule = true)
    {
        UISystem.Reset();
        World = new TestWorld();
        World.OnDispose(UISystem.Reset);
        Addressables.Current.Register(MountAddressableUi.KeyOf<ProbeController>(), ProbeTemplate);
        if (!withModule)
        {
            return;
        }

        SceneObject canvas = World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Module = canvas.AddComponent<UISystem>();
        SceneObject content = World.Create("Content", parent: canvas.Transform);
        content.AddComponent<RectTransform>().StretchToParent();
        Module.contentRoot = content.Transform;
    }

    public TestWorld World { get; }

    public UISystem? Module { get; }

    public Transform ContentRoot => Module!.contentRoot!;

    /// <summary>A root carrying a probe controller and its popup view, the content holding one image.</summary>
    public static ObjectTemplate ProbeTemplate { get; } = new("Probe", root =>
    {
        root.Transform.LocalPosition = ProbePlacement;
        ProbeController controller = root.AddComponent<ProbeController>();
        ProbeView view = root.AddComponent<ProbeView>();
        controller.view = view;
        view.controller = controller;
        view.duration = 0.5f;
        view.openingEase = Platform.Tweening.Ease.Linear;
        view.closingEase = Platform.Tweening.Ease.Linear;
        view.contentRoot = root.Engine.CreateObject("Content", root.Transform);
        view.contentRoot.AddComponent<Image>();
        view.backgroundBlocker = Blocker.Create(root.Transform, "Background").SceneObject;
        view.foregroundBlocker = Blocker.Create(root.Transform, "Foreground").SceneObject;
    });

    /// <summary>Initialises the module with the addressable mounter.</summary>
    public static void Start() => UISystem.Initialize(new MountAddressableUi());

    public void Dispose() => World.Dispose();
}

/// <summary>Records what is asked of it, in order, into <see cref="Calls"/>.</summary>
public sealed class ProbeController : UiController<ProbeView>
{
    public List<string> Calls { get; } = [];

    public new ProbeView? View => base.View;

    public override void Initialize()
    {
        Calls.Add("Initialize");
        base.Initialize();
    }
}

public sealed class ProbeView : PopupView<ProbeController>
{
    public int Binds { get; private set; }

    public int Unbinds { get; private set; }

    protected override void Bind() => Binds++;

    protected override void Unbind() => Unbinds++;
}

/// <summary>A view that shows and hides at once.</summary>
public sealed class PlainView : UiView<ProbeController>
{
    public int Binds { get; private set; }

    public int Unbinds { get; private set; }

    protected override void Bind() => Binds++;

    protected override void Unbind() => Unbinds++;
}

/// <summary>Counts mount requests and delivers nothing.</summary>
public sealed class CountingMounter : IUiMounter
{
    public int Mounts { get; private set; }

    public List<UiController> Unmounted { get; } = [];

    public void Mount<T>(Transform? parent, Action<T> mounted)
        where T : UiController => Mounts++;

    public void Unmount(UiController controller) => Unmounted.Add(controller);
}
