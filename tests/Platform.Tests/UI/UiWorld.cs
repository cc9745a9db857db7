using System.Numerics;
using Harness;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A test world with the interface event system and one canvas over the default 540x960 screen (scale 0.5).</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld()
    {
        World = new TestWorld();
        Events = UiEventSystem.For(World.Engine);
        Canvas = World.Create("Canvas").AddComponent<Canvas>();
    }

    public TestWorld World { get; }

    public Engine Engine => World.Engine;

    public UiEventSystem Events { get; }

    public Canvas Canvas { get; }

    /// <summary>Pixels per canvas unit at the default screen.</summary>
    public float Scale => Canvas.ScaleFactor;

    public RectTransform Element(string name, Transform? parent = null) =>
        Engine.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();

    /// <summary>An element covering a screen rectangle given in pixels (anchored bottom-left).</summary>
    public RectTransform ElementAt(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        RectTransform rect = Element(name, parent);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height) / Scale;
        rect.Transform.Position = new Vector3(x, y, 0f);
        return rect;
    }

    public Image ImageAt(string name, float x, float y, float width, float height, Transform? parent = null) =>
        ElementAt(name, x, y, width, height, parent).SceneObject.AddComponent<Image>();

    public Button ButtonAt(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        Image image = ImageAt(name, x, y, width, height, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    public void Tap(float x, float y) => World.Tap(x, y);

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer event it receives, as "name:kind", into a shared journal.</summary>
internal sealed class PointerJournal : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Entries { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Write("enter");

    public void OnPointerExit(PointerEventData eventData) => Write("exit");

    public void OnPointerDown(PointerEventData eventData) => Write("down");

    public void OnPointerUp(PointerEventData eventData) => Write("up");

    public void OnPointerClick(PointerEventData eventData) => Write("click");

    public void OnBeginDrag(PointerEventData eventData) => Write("begin");

    public void OnDrag(PointerEventData eventData) => Write("drag");

    public void OnEndDrag(PointerEventData eventData) => Write("end");

    private void Write(string kind) => Entries.Add($"{Name}:{kind}");
}

/// <summary>Handles clicks only, so other kinds pass it by on their way up.</summary>
internal sealed class ClickJournal : Component, IPointerClickHandler
{
    public List<string> Entries { get; set; } = [];

    public void OnPointerClick(PointerEventData eventData) => Entries.Add($"{Name}:click");
}
