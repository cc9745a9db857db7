using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace App.Autopilot;

/// <summary>
/// The autopilot between races. It reads the screens the way a player does, by the words drawn on them and where
/// they are drawn, and taps through the pointer: on the warm-up screen it buys what it can afford and then presses
/// START; on the result panel it collects the money of a won race or goes on after a lost one. It taps only what is
/// uncovered where it would press, so nothing fading or animating over a button is pressed through.
/// </summary>
internal sealed class ScreenPilot
{
    /// <summary>Frames a tap is held: long enough for a button's face to go down before it comes up and clicks.</summary>
    public const int HoldFrames = 6;

    /// <summary>Seconds to let a screen settle after a tap (the money counter takes half a second to count).</summary>
    public const float SettleSeconds = 0.7f;

    private static readonly string[] StartWords = ["START"];
    private static readonly string[] GoOnWords = ["COLLECT", "CLAIM", "CONTINUE", "TRY AGAIN", "RETRY", "NEXT"];

    /// <summary>Frames a tutorial's drag lasts, and the pixels it travels up the screen.</summary>
    public const int DragFrames = 12;
    public const float DragPixels = 240f;

    // Ties between equally cheap cards: air first, since running out of it is what loses the autopilot its races,
    // then speed, which shortens every stretch in the open; earning last.
    private static readonly string[] TiePreference = ["Oxygen", "Speed", "Earning"];

    private readonly ScriptedPointer _pointer;
    private readonly HashSet<(string Title, int Price)> _refused = [];
    private readonly List<Label> _labels = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Text> _texts = [];
    private int _holding;
    private int _dragging;
    private Vector2 _dragFrom;
    private float _quietUntil;
    private (string Title, int Price, int Money)? _lastPurchase;

    public ScreenPilot(ScriptedPointer pointer)
    {
        _pointer = pointer;
    }

    /// <summary>True while a tap or a drag of its own still holds the finger down.</summary>
    public bool IsBusy => _holding > 0 || _dragging > 0;

    /// <summary>Lifts the finger of a tap or drag still under way, so the race starts from a fresh press.</summary>
    public void Finish()
    {
        if (IsBusy)
        {
            _holding = 0;
            _dragging = 0;
            _pointer.Release(_pointer.Position);
        }
    }

    /// <summary>Looks at the screen once, after the frame has run; a tap it starts is latched by the next frame.</summary>
    public void Step(Engine engine)
    {
        float now = engine.Time.UnscaledNow;
        if (_dragging > 0)
        {
            _dragging--;
            Vector2 at = _dragFrom + new Vector2(0f, DragPixels * (DragFrames - _dragging) / DragFrames);
            if (_dragging == 0)
            {
                _pointer.Release(at);
                _quietUntil = now + SettleSeconds;
            }
            else
            {
                _pointer.MoveTo(at);
            }

            return;
        }

        if (_holding > 0)
        {
            if (--_holding == 0)
            {
                _pointer.Release(_pointer.Position);
                _quietUntil = now + SettleSeconds;
            }

            return;
        }

        if (now < _quietUntil)
        {
            return;
        }

        ReadLabels(engine);
        UiEventSystem events = UiEventSystem.For(engine);
        if (TutorialLine() is { } line)
        {
            // A tutorial shows the gesture it waits for; the line under the hand says which one.
            if (line.Contains("DRAG", StringComparison.Ordinal))
            {
                _dragFrom = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.3f);
                _pointer.Press(_dragFrom);
                _dragging = DragFrames;
            }
            else
            {
                Tap(new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.5f));
            }

            return;
        }

        if (Find(GoOnWords, events) is { } goOn)
        {
            Tap(goOn);
            return;
        }

        if (Find(StartWords, events) is not { } start)
        {
            return;
        }

        if (BestAffordableCard(events) is { } card)
        {
            _lastPurchase = (card.Title, card.Price, Money());
            Tap(card.At);
            return;
        }

        _lastPurchase = null;
        _refused.Clear();
        Tap(start);
    }

    private void Tap(Vector2 at)
    {
        _pointer.Press(at);
        _holding = HoldFrames;
    }

    /// <summary>
    /// The card to buy: of those whose price the money on screen covers, the cheapest, which gives the most levels for
    /// the money over a run. A card that did not take the money when tapped is left alone until the next warm-up.
    /// </summary>
    private Card? BestAffordableCard(UiEventSystem events)
    {
        int money = Money();
        if (_lastPurchase is { } last && money == last.Money)
        {
            _refused.Add((last.Title, last.Price));
        }

        _lastPurchase = null;
        Card? best = null;
        foreach (Card card in Cards(events))
        {
            if (card.Price > money || _refused.Contains((card.Title, card.Price)))
            {
                continue;
            }

            if (best is null || card.Price < best.Value.Price
                || (card.Price == best.Value.Price && Rank(card.Title) < Rank(best.Value.Title)))
            {
                best = card;
            }
        }

        return best;
    }

    private static int Rank(string title)
    {
        int i = Array.IndexOf(TiePreference, title);
        return i < 0 ? TiePreference.Length : i;
    }

    /// <summary>
    /// Pressable elements that show a price: the card's title is its first word label, its price the label that
    /// reads as a number. A card showing MAX sells nothing more.
    /// </summary>
    private IEnumerable<Card> Cards(UiEventSystem events)
    {
        foreach (IGrouping<SceneObject, Label> card in _labels.Where(l => l.Pressable is not null).GroupBy(l => l.Pressable!))
        {
            if (card.Any(l => l.Value == "MAX"))
            {
                continue;
            }

            Label? title = card.FirstOrDefault(l => l.Value.All(char.IsLetter));
            Label? price = card.FirstOrDefault(l => ReadAmount(l.Value) is not null);
            if (title is null || price is null || TapPoint(events, card.Key) is not { } at)
            {
                continue;
            }

            yield return new Card(title.Value, ReadAmount(price.Value)!.Value, at);
        }
    }

    /// <summary>
    /// The money on screen: the highest number drawn outside anything pressable (the counter at the top). None
    /// shown reads as nothing to spend.
    /// </summary>
    private int Money()
    {
        Label? counter = null;
        foreach (Label l in _labels)
        {
            if (l.Pressable is null && ReadAmount(l.Value) is not null && (counter is null || l.Rect.Center.Y > counter.Rect.Center.Y))
            {
                counter = l;
            }
        }

        return counter is { } c ? ReadAmount(c.Value)!.Value : 0;
    }

    /// <summary>The line of a tutorial waiting for its gesture, if one shows: a call to tap, hold or drag.</summary>
    private string? TutorialLine()
    {
        // Compared ignoring case rather than upper-cased first: the screens are read every frame between races.
        foreach (Label l in _labels)
        {
            string value = l.Value;
            if (value.StartsWith("DRAG ", StringComparison.OrdinalIgnoreCase)
                || value.StartsWith("TAP ", StringComparison.OrdinalIgnoreCase) || value.StartsWith("HOLD ", StringComparison.OrdinalIgnoreCase))
            {
                return value.ToUpperInvariant();
            }
        }

        return null;
    }

    /// <summary>Where to tap the first pressable label among <paramref name="words"/>, if one is shown and uncovered.</summary>
    private Vector2? Find(string[] words, UiEventSystem events)
    {
        foreach (Label l in _labels)
        {
            if (l.Pressable is { } pressable && IsOneOf(l.Value, words) && TapPoint(events, pressable) is { } at)
            {
                return at;
            }
        }

        return null;
    }

    private static bool IsOneOf(string value, string[] words)
    {
        foreach (string word in words)
        {
            if (string.Equals(value, word, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The middle of the element, when a press there lands on it and not on something drawn over it.</summary>
    private static Vector2? TapPoint(UiEventSystem events, SceneObject element)
    {
        if (element.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        Vector2 at = rect.ScreenRect.Center;
        return ReferenceEquals(PressableAt(events, at), element) ? at : null;
    }

    /// <summary>Every text drawn on an active canvas and visible enough to read, with what a tap on it would press.</summary>
    private void ReadLabels(Engine engine)
    {
        _labels.Clear();
        UiEventSystem events = UiEventSystem.For(engine);
        Canvas.ActiveInDrawOrder(engine, _canvases);
        foreach (Canvas canvas in _canvases)
        {
            canvas.SceneObject.GetComponentsInChildren(_texts);
            foreach (Text text in _texts)
            {
                string value = text.VisibleText.Trim();
                if (value.Length == 0 || !text.IsActiveAndEnabled || text.EffectiveColor.A < 0.5f)
                {
                    continue;
                }

                Rect rect = text.RectTransform.ScreenRect;
                _labels.Add(new Label(value, rect, PressableAt(events, rect.Center)));
            }
        }
    }

    /// <summary>
    /// What a tap at <paramref name="at"/> would press: the topmost element there, or the nearest one above it, that
    /// takes clicks or presses. A surface that is dragged on (the race's stick) is no button.
    /// </summary>
    private static SceneObject? PressableAt(UiEventSystem events, Vector2 at)
    {
        for (Transform? t = events.Raycast(at)?.Transform; t is not null; t = t.Parent)
        {
            SceneObject s = t.SceneObject;
            if (s.GetComponent<IDragHandler>() is not null)
            {
                return null;
            }

            if (s.GetComponent<Button>() is not null || s.GetComponent<IPointerClickHandler>() is not null || s.GetComponent<IPointerDownHandler>() is not null)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>A number as the interface writes it: plain digits, digits grouped by full stops, or a short form like 12.3K.</summary>
    internal static int? ReadAmount(string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        double scale = char.ToUpperInvariant(text[^1]) switch
        {
            'K' => 1e3,
            'M' => 1e6,
            'B' => 1e9,
            _ => 1,
        };
        string number = scale == 1 ? text.Replace(".", string.Empty, StringComparison.Ordinal) : text[..^1];
        if (!double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
        {
            return null;
        }

        return (int)Math.Min(value * scale, int.MaxValue);
    }

    private sealed record Label(string Value, Rect Rect, SceneObject? Pressable);

    private readonly record struct Card(string Title, int Price, Vector2 At);
}
