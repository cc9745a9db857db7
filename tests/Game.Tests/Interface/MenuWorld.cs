using Game.Scripts.UI;
using Harness;
using Orvel.UIModule;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Haptics;
using Platform.UI;

namespace Game.Tests.Interface;

/// <summary>
/// The interface as the game scene holds it: the HUD canvas with its vibration controller, the UI module set up
/// with the addressable mounter, the run-long routine host, and the menus' pieces registered. Taps go through the
/// real pointer input.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld(int? seed = 12345)
    {
        World = GameWorld.Create(seed);
        World.Create("Routines").AddComponent<RoutineController>();
        Hud = HudCanvas.Create(World.Engine);
        UiEventSystem.For(World.Engine);
        SettingsTemplates.Register(Addressables.Current);
        LeaderboardTemplates.Register(Addressables.Current);
        UISystem.Initialize(new MountAddressableUi());
        Haptics.Use(HapticsPlayed);
    }

    public TestWorld World { get; }

    public HudCanvas Hud { get; }

    public LocalHapticsService HapticsPlayed { get; } = new();

    public Engine Engine => World.Engine;

    /// <summary>Mounts a <typeparamref name="T"/> as the HUD does: initialised again and opened on delivery.</summary>
    public T Mount<T>()
        where T : Orvel.UIModule.Controllers.UiController
    {
        T? mounted = null;
        UISystem.Mount<T>(c =>
        {
            c.Initialize();
            c.Open();
            mounted = c;
        });
        World.RunUntil(() => mounted is not null, 1f, typeof(T).Name + " mounted");
        return mounted!;
    }

    /// <summary>Mounts a piece, lets its opening tween run out and gives its (last mounted) view.</summary>
    public TView Open<TController, TView>()
        where TController : Orvel.UIModule.Controllers.UiController
        where TView : Orvel.UIModule.Views.UiView
    {
        Mount<TController>();
        World.RunFor(0.5f);
        TView view = Engine.FindAll<TView>().Last();
        Xunit.Assert.True(view.Opened);
        return view;
    }

    public void Tap(Component element) => World.Tap(element);

    public void Dispose() => World.Dispose();
}
