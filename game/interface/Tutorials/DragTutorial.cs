using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>A hand that slides along a path, once a second from its start, until the player drags.</summary>
public sealed class DragTutorial : TutorialBase
{
    public const float PathSeconds = 1f;

    private PathTween? _path;
    private (int Width, int Height) _screenOfPath;

    /// <summary>The path's points, in order; the hand follows their places on screen.</summary>
    public Platform.Core.Transform[] _pathTransforms { get; set; } = [];

    public RectTransform? HandImage { get; set; }

    public override void Animate(TutorialParams tutorialParams)
    {
        PlaceHandAtStart();
        base.Animate(tutorialParams);
        FollowPath();
    }

    public override void OnDrag(PointerEventData eventData) => OnFinish();

    protected override void OnFrame()
    {
        // The path was taken in screen pixels; a window that changed size has moved its points.
        if (_path is { IsActive: true } && _screenOfPath != (Engine.Screen.Width, Engine.Screen.Height))
        {
            PlaceHandAtStart();
            FollowPath();
        }
    }

    private void PlaceHandAtStart()
    {
        if (HandImage is not null && _pathTransforms.Length > 0)
        {
            HandImage.Transform.Position = _pathTransforms[0].Position;
        }
    }

    private void FollowPath()
    {
        // The path tween is left running when the player drags; a replay replaces it rather than adding one.
        _path?.Kill();
        _path = null;
        if (HandImage is null || _pathTransforms.Length == 0)
        {
            return;
        }

        var points = new Vector3[_pathTransforms.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = _pathTransforms[i].Position;
        }

        _screenOfPath = (Engine.Screen.Width, Engine.Screen.Height);
        _path = HandImage.Transform.TweenPath(points, PathSeconds).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Restart);
    }
}
