using System.Collections;
using Platform.Core;
using VeyraModule.Scripts;

namespace Corvane.Veyra.Scripts;

/// <summary>Its object disappears at the end of the first frame after the main scene has been announced.</summary>
public sealed class DestroyAfterMainSceneLoad : Component
{
    protected override void OnCreate()
    {
        Enabled = false;
        VeyraInitializer.MainSceneLoaded += EnableOnAnnouncement;
    }

    protected override void OnFirstFrame() => StartRoutine(DestroyAtEndOfFrame());

    protected override void OnDestroyed() => VeyraInitializer.MainSceneLoaded -= EnableOnAnnouncement;

    private void EnableOnAnnouncement()
    {
        if (IsAlive)
        {
            Enabled = true;
        }
    }

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SceneObject.Destroy();
    }
}
