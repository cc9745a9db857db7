/*
 * Places one pulsing marker per requested point and keeps the markers in a list. Animate clears
 * the previous play's markers before making new ones, and OnFinish stops the pulses but leaves the
 * markers in place until the next valid Animate.
 */
using Platform.Core;
using Platform.Diagnostics;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>Markers at given points, pulsing until the caller stops the tutorial.</summary>
public sealed class HintTutorial : TutorialBase
{
    public ObjectTemplate? _hintElementTemplate { get; set; }

    public List<HintElement> hints { get; set; } = [];

    public override void Animate(TutorialParams tutorialParams)
    {
        base.Animate(tutorialParams);
        if (tutorialParams is not HintTutorialParams hintParams)
        {
            Log.Error("Hint Tutorial Needs Additional Parameters To Function, Use HintTutorialParams Instead!", this);
            // Base Animate has already run, so the refused play is ended through the normal
            // finish.
            OnFinish();
            return;
        }

        // The markers of an earlier play would come back with the object, frozen where they were.
        foreach (HintElement old in hints)
        {
            if (old.IsAlive)
            {
                // Tweens are stopped before the object they scale is destroyed.
                old.Dispose();
                old.SceneObject.Destroy();
            }
        }

        // Emptied before the template check, so a failed play leaves no destroyed markers for
        // OnFinish to visit.
        hints = [];
        if (_hintElementTemplate is null)
        {
            Log.Error("The hint tutorial has no marker template", this);
            return;
        }

        foreach (System.Numerics.Vector3 point in hintParams.hintScreenPoints)
        {
            SceneObject marker = Engine.Instantiate(_hintElementTemplate, Transform);
            // Each marker goes to the front of the sibling order, so later points end up before
            // earlier ones.
            marker.Transform.SetAsFirstSibling();
            HintElement? hint = marker.GetComponent<HintElement>();
            if (hint is null)
            {
                Log.Error($"The hint marker template '{_hintElementTemplate.Name}' carries no HintElement", this);
                marker.Destroy();
                continue;
            }

            // The point is applied as a position local to this tutorial's transform.
            hint.RectTransform.Transform.LocalPosition = point;
            hint.Init(true, true, tutorialParams.animSpeedMultiplier);
            hints.Add(hint);
        }
    }

    public override void OnFinish()
    {
        base.OnFinish();
        foreach (HintElement hint in hints)
        {
            hint.Dispose();
        }
    }
}
