/*
 * Switches between virtual cameras by activating the one of the wanted type and deactivating the
 * rest, and can run a callback once the resulting blend is over. The main camera and its brain are
 * looked up on demand and cached in static fields shared by all controllers.
 */
using System.Collections;
using Platform.Cameras;
using Platform.Core;

namespace Game.Scripts.Controllers;

public enum CameraType
{
    StartCamera = 0,
    FollowCamera = 1,
    FinishCamera = 2,
}

/// <summary>One virtual camera per camera type; exactly one is active, and the main camera's brain blends between them.</summary>
public sealed class CameraController : Component
{
    private static Camera? _camera;
    private static CameraBrain? _cameraRigBrain;
    private Routine? _cameraBlendRoutine;

    public Dictionary<CameraType, VirtualCamera> virtualCameras { get; set; } = [];

    public static Camera? MainCamera
    {
        get
        {
            // A destroyed camera is looked up again, and the cached brain is dropped with it
            // because it belonged to the old one.
            if (_camera is not { IsAlive: true })
            {
                _camera = Camera.Main;
                _cameraRigBrain = null;
            }

            return _camera;
        }
    }

    public static CameraBrain? MainCameraBrain
    {
        get
        {
            if (_cameraRigBrain is not { IsAlive: true })
            {
                _cameraRigBrain = MainCamera?.GetComponent<CameraBrain>();
            }

            return _cameraRigBrain;
        }
    }

    public void ChangeCamera(CameraType cameraToEnable)
    {
        foreach ((CameraType type, VirtualCamera camera) in virtualCameras)
        {
            camera.SceneObject.SetActive(type == cameraToEnable);
        }
    }

    public void ChangeCamera(CameraType cameraToEnable, Action? onBlendComplete)
    {
        ChangeCamera(cameraToEnable);
        // Only the latest switch keeps its callback: a wait still pending from an earlier one is
        // stopped and its callback does not run.
        StopRoutine(_cameraBlendRoutine);
        _cameraBlendRoutine = StartRoutine(DoAfterBlend(onBlendComplete));
    }

    public void ChangeCamera(CameraType cameraType, Transform target, Action? onBlendComplete)
    {
        ChangeCamera(cameraType, onBlendComplete);
        SetTarget(cameraType, target);
    }

    public void SetTarget(CameraType type, Transform target)
    {
        // A type without a camera is ignored.
        if (virtualCameras.TryGetValue(type, out VirtualCamera? camera))
        {
            camera.Follow = target;
            camera.LookAt = target;
        }
    }

    /// <summary>Waits until the brain blends, then until it stops; without a blend it never ends.</summary>
    public static IEnumerator DoAfterBlend(Action? action)
    {
        // The brain is read anew at each poll. A missing brain counts as not blending, so it holds
        // up this wait but ends the next.
        yield return Wait.Until(() => MainCameraBrain is { IsBlending: true });
        yield return Wait.Until(() => MainCameraBrain is not { IsBlending: true });
        action?.Invoke();
    }

    internal static void ResetCache()
    {
        _camera = null;
        _cameraRigBrain = null;
    }
}
