using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The graphics of one canvas that can catch the pointer, in the order a raycast tries them (topmost first), each with
/// the clips it must lie inside. Which graphics those are follows only from the hierarchy and its active, enabled and
/// raycast flags, so the list is kept until one of them changes; where the graphics are on screen is read afresh by
/// every raycast, since tweens move them every frame.
/// <para>
/// The order is the one of a walk from the canvas down: an element's children from the last drawn back (each with
/// its own subtree first), then its own graphics from the last added back. An inactive element hides its subtree; the
/// first live canvas group of an element that is enabled and does not block raycasts takes it and its subtree out;
/// an element's first live clip, when enabled, holds its subtree (not the element's own graphics) to its screen area.
/// </para>
/// </summary>
internal sealed class RaycastTargetList
{
    private readonly List<Target> _targets = [];
    private readonly List<RectClip> _clips = [];
    private readonly List<int> _chains = [];
    private readonly List<int> _clipStack = [];
    private ClipAnswer[] _answers = [];
    private long _hierarchyVersion = -1;
    private long _activationVersion = -1;

    private enum ClipAnswer : byte
    {
        Unknown,
        Inside,
        Outside,
    }

    /// <summary>The topmost graphic of <paramref name="canvas"/> under <paramref name="point"/>, or none.</summary>
    public Graphic? Raycast(Canvas canvas, Vector2 point)
    {
        Engine engine = canvas.Engine;
        if (engine.HierarchyVersion != _hierarchyVersion || engine.ActivationVersion != _activationVersion)
        {
            Rebuild(canvas.Transform);
            _hierarchyVersion = engine.HierarchyVersion;
            _activationVersion = engine.ActivationVersion;
        }

        // Each clip is asked at most once per raycast, however many graphics it holds.
        Array.Clear(_answers);
        foreach (Target target in _targets)
        {
            if (InsideClips(target, point) && target.Graphic.RectTransform.ContainsScreenPoint(point))
            {
                return target.Graphic;
            }
        }

        return null;
    }

    private bool InsideClips(Target target, Vector2 point)
    {
        for (int i = target.ChainStart; i < target.ChainStart + target.ChainLength; i++)
        {
            int clip = _chains[i];
            if (_answers[clip] == ClipAnswer.Unknown)
            {
                _answers[clip] = _clips[clip].RectTransform.ScreenRect.Contains(point) ? ClipAnswer.Inside : ClipAnswer.Outside;
            }

            if (_answers[clip] == ClipAnswer.Outside)
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(Transform canvas)
    {
        _targets.Clear();
        _clips.Clear();
        _chains.Clear();
        _clipStack.Clear();
        Collect(canvas);
        if (_answers.Length != _clips.Count)
        {
            _answers = new ClipAnswer[_clips.Count];
        }
    }

    private void Collect(Transform t)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        ListView<Component> components = o.Components;
        CanvasGroup? group = null;
        RectClip? clipper = null;
        for (int i = 0; i < components.Count && (group is null || clipper is null); i++)
        {
            Component c = components[i];
            if (group is null && c is CanvasGroup g && !c.IsDestroyed)
            {
                group = g;
            }
            else if (clipper is null && c is RectClip r && !c.IsDestroyed)
            {
                clipper = r;
            }
        }

        // Nothing below a group that lets the pointer through can catch it, whatever the groups further down say.
        if (group is { Enabled: true, BlocksRaycasts: false })
        {
            return;
        }

        bool clips = clipper is { Enabled: true };
        if (clips)
        {
            _clips.Add(clipper!);
            _clipStack.Add(_clips.Count - 1);
        }

        ListView<Transform> children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Collect(children[i]);
        }

        if (clips)
        {
            _clipStack.RemoveAt(_clipStack.Count - 1);
        }

        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled)
            {
                _targets.Add(new Target(g, _chains.Count, _clipStack.Count));
                _chains.AddRange(_clipStack);
            }
        }
    }

    private readonly record struct Target(Graphic Graphic, int ChainStart, int ChainLength);
}
