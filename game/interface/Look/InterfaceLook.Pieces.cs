using System.Numerics;
using Game.Scripts.UI.Views.Popups;
using Orvel.UIModule.Controllers;
using Orvel.UIModule.Views;
using Platform.Core;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>Pieces: a controller with its view, and the frame every popup has.</summary>
internal static partial class InterfaceLook
{
    /// <summary>A controller and its view on <paramref name="o"/>, each pointing at the other.</summary>
    public static (TController Controller, TView View) AddPiece<TController, TView>(SceneObject o)
        where TController : UiController<TView>, new()
        where TView : UiView<TController>, new()
    {
        ArgumentNullException.ThrowIfNull(o);
        TController controller = o.AddComponent<TController>();
        TView view = o.AddComponent<TView>();
        controller.view = view;
        view.controller = controller;
        return (controller, view);
    }

    /// <summary>
    /// The frame every popup of the game has: a dimmed background that takes the touches behind it, a rounded card
    /// with a title and a close button in its top-right corner, and the blocker over it while it scales. Everything
    /// starts hidden, as the popups' own initialisation leaves it. Returns the view and the card to fill.
    /// </summary>
    public static (TView View, RectTransform Card) Popup<TController, TView>(SceneObject root, string title, Vector2 cardSize, Color cardColor, Color titleColor)
        where TController : UiController<TView>, new()
        where TView : DismissablePopupView<TController>, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent<RectTransform>().StretchToParent();
        (_, TView view) = AddPiece<TController, TView>(root);
        view.duration = 0.3f;
        view.openingEase = Ease.OutBack;
        view.closingEase = Ease.InBack;

        Image dim = Blocker.Create(root.Transform, "Background Blocker");
        dim.Color = Palette.Dim;
        view.backgroundBlocker = dim.SceneObject;

        RectTransform card = Centred(root.Transform, "Content", Vector2.Zero, cardSize);
        Paint(card, Shapes.Rounded, cardColor).RaycastTarget = true;
        view.contentRoot = card.SceneObject;
        Label(card.Transform, "Title", title, 84f, new Vector2(0f, (cardSize.Y / 2f) - 95f), new Vector2(cardSize.X - 260f, 110f), titleColor);
        CloseButton(card.Transform, Vector2.One, new Vector2(-28f, -28f), 118f, Palette.CloseRed, Color.White).AddClickListener(view.OnCloseButtonClicked);

        view.foregroundBlocker = Blocker.Create(root.Transform, "Foreground Blocker").SceneObject;
        card.SceneObject.SetActive(false);
        view.backgroundBlocker.SetActive(false);
        view.foregroundBlocker.SetActive(false);
        return (view, card);
    }
}
