/*
 * Shows any board on one screen with a fixed pool of rows. Build makes the texts, the close button
 * and the rows once and leaves the screen inactive; Open writes a board into the pool and
 * activates it; Close only deactivates it, so old texts stay until the next Open. Whether the
 * screen is open is simply the scene object's active state. The close button gets no listener
 * here: the caller attaches one.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Platform.Services.Overlay.OverlayElements;

namespace Platform.Services.Social.Overlay;

/// <summary>One line of a board: a heading (a board's name), or a name with its value.</summary>
public readonly record struct BoardRow(string Name, string Value, bool IsHeading = false);

/// <summary>
/// The social service's full-screen boards (leaderboards, achievements): a backdrop that takes every press, a title,
/// a close button in the top-right corner and up to <see cref="RowCount"/> rows; a longer list ends in a row saying
/// how many more there are.
/// </summary>
public sealed class BoardScreenView : Component
{
    public const int RowCount = 14;

    private const float RowHeight = 100f;

    /// <summary>
    /// Filled once by Build, top first; slot i shows entry i of the list given to Open.
    /// </summary>
    private readonly List<(SceneObject Row, Image Face, Text Name, Text Value)> _rows = [];
    /// <summary>
    /// Assigned in Build, like the other null! members, so a view must be made there and not by a
    /// bare AddComponent.
    /// </summary>
    private Text _title = null!;
    private Text _subtitle = null!;

    public Button CloseButton { get; private set; } = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    public string Title => _title.Value;

    /// <summary>The rows on screen, as "name | value" (headings as their name), top first.</summary>
    public IReadOnlyList<string> VisibleRows =>
        [.. _rows.Where(r => r.Row.ActiveSelf).Select(r => r.Value.Value.Length == 0 ? r.Name.Value : $"{r.Name.Value} | {r.Value.Value}")];

    internal static BoardScreenView Build(Transform parent)
    {
        RectTransform root = Stretched(parent, "Board Screen");
        BoardScreenView view = root.SceneObject.AddComponent<BoardScreenView>();
        Paint(root, null, Backdrop, catchesPointer: true);
        Transform t = root.Transform;

        view._title = Label(Element(t, "Title", Top, Top, new Vector2(0f, -70f), new Vector2(760f, 100f)), string.Empty, 70f, Color.White);
        view._subtitle = Label(Element(t, "Subtitle", Top, Top, new Vector2(0f, -170f), new Vector2(900f, 60f)), string.Empty, 38f, Dim, font: "Regular");
        RectTransform close = Element(t, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(132f, 132f));
        view.CloseButton = LabelledButton(close, Round, Color.White, "×", 72f, Ink, out _);

        for (int i = 0; i < RowCount; i++)
        {
            // Each row sits 112 units below the last, 100 of height and a gap of 12: the first at
            // -270, the fourteenth at -270 - 13 × 112 = -1726.
            RectTransform row = Element(t, $"Row {i + 1}", Top, Top, new Vector2(0f, -270f - (i * (RowHeight + 12f))), new Vector2(960f, RowHeight));
            Image face = Paint(row, Rounded, Color.White, catchesPointer: false);
            Text name = Label(Element(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(600f, 80f)),
                string.Empty, 42f, Color.White, TextAlignment.MiddleLeft);
            Text value = Label(Element(row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(300f, 80f)),
                string.Empty, 42f, Color.White, TextAlignment.MiddleRight);
            view._rows.Add((row.SceneObject, face, name, value));
        }

        root.SceneObject.SetActive(false);
        return view;
    }

    internal void Open(string title, string subtitle, IReadOnlyList<BoardRow> rows, string empty)
    {
        _title.Value = title;
        _subtitle.Value = subtitle;
        // An empty list becomes a single heading row with the caller's text, so the screen is not
        // left blank.
        IReadOnlyList<BoardRow> shown = rows.Count == 0 ? [new BoardRow(empty, string.Empty, IsHeading: true)] : rows;
        if (shown.Count > RowCount)
        {
            // The last slot goes to the summary row, leaving 13 for entries: 14 rows all fit,
            // while 15 show 13 and "… and 2 more".
            int more = shown.Count - (RowCount - 1);
            shown = [.. shown.Take(RowCount - 1), new BoardRow($"… and {more} more", string.Empty, IsHeading: true)];
        }

        // Walks the whole pool, not just the new entries, so rows left from a longer board are
        // switched off.
        for (int i = 0; i < _rows.Count; i++)
        {
            (SceneObject row, Image face, Text name, Text value) = _rows[i];
            row.SetActive(i < shown.Count);
            if (i >= shown.Count)
            {
                continue;
            }

            BoardRow r = shown[i];
            name.Value = r.Name;
            value.Value = r.Value;
            // Font and colours are set for both kinds each time, because a slot that was a heading
            // on the last board may hold a plain row now. Headings get a fully transparent face.
            name.FontName = r.IsHeading ? "Bold" : "Regular";
            face.Color = r.IsHeading ? new Color(1f, 1f, 1f, 0f) : new Color(1f, 1f, 1f, 0.1f);
            name.Color = r.IsHeading ? BadgeYellow : Color.White;
        }

        SceneObject.SetActive(true);
    }

    internal void Close() => SceneObject.SetActive(false);
}
