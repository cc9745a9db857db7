using Platform.Assets;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.Behaviours;

/// <summary>A flag over a racer's head that always shows its face to the camera.</summary>
public sealed class NationalityIndicatorBehaviour : Component
{
    public WorldSprite? flag { get; set; }

    public SceneObject? container { get; set; }

    public Camera? mainCam { get; private set; }

    public void Init(Sprite flagSprite)
    {
        mainCam = Camera.Main;
        if (flag is not null)
        {
            flag.Sprite = flagSprite;
        }
    }

    public void ToggleView(bool toggle) => container?.SetActive(toggle);

    /// <summary>The flag belongs to its racer and goes with it.</summary>
    public void Dispose()
    {
    }

    protected override void OnFrame()
    {
        if (mainCam is not { IsAlive: true })
        {
            mainCam = Camera.Main;
        }

        if (mainCam is null || container is not { ActiveInHierarchy: true })
        {
            return;
        }

        container.Transform.Rotation = VectorMath.LookRotation(container.Transform.Position - mainCam.Transform.Position);
    }
}
