using System.Numerics;
using Data.Items;
using Game.Scripts.Data;
using Game.Scripts.UI;
using Harness;
using Orvel.InventoryModule;
using Orvel.UIModule;
using Orvel.UIModule.Controllers;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.UI;

namespace Game.Tests.Economy;

/// <summary>
/// The economy world with the game's interface around it: the HUD canvas with the UI module started, the pointer
/// delivered to the interface, a routine host, and the player's inventory as the pieces' authored data names it.
/// </summary>
public sealed class WidgetWorld : IDisposable
{
    public WidgetWorld()
    {
        GameStatics.Reset();
        Economy = new EconomyWorld();
        World.OnDispose(GameStatics.Reset);
        PlayerInventory = AssetLibrary.Current.Add(EconomyContent.PlayerInventoryPath, new InventoryObject { InventoryId = InventoryModule.DefaultInventoryId });
        AssetLibrary.Current.AddObject(EconomyContent.MoneyItemPath, Economy.Money);
        UiEventSystem.For(World.Engine);
        World.Add<RoutineController>("routines");
        Hud = HudCanvas.Create(World.Engine);
        UISystem.Initialize(new MountAddressableUi());
        GameLoopPieces.Register(Addressables.Current);
        World.Step();
    }

    public EconomyWorld Economy { get; }

    public TestWorld World => Economy.World;

    public HudCanvas Hud { get; }

    public InventoryObject PlayerInventory { get; }

    public RepresentableItem Money => Economy.Money;

    public int OwnedMoney => Economy.Account.GetOwned(Money);

    /// <summary>The screen point (pixels from the bottom-left) at the centre of an element.</summary>
    public static Vector2 CentreOf(RectTransform rect) => rect.ScreenRect.Center;

    /// <summary>Presses and releases at once: the down arrives in the next frame, the up in the one after.</summary>
    public void Tap(Vector2 at)
    {
        World.Pointer.Press(at);
        World.Pointer.Release(at);
        World.Step(2);
    }

    /// <summary>Mounts a piece, then initialises it once more and opens it, as the HUD does on delivery.</summary>
    public T MountAndOpen<T>()
        where T : UiController
    {
        T? mounted = null;
        UISystem.Mount<T>(c => mounted = c);
        World.RunUntil(() => mounted is not null, 1f, $"{typeof(T).Name} delivered");
        mounted!.Initialize();
        mounted.Open();
        return mounted;
    }

    public void Dispose() => Economy.Dispose();
}
