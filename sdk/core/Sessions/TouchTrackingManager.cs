using Platform.Core;
using Platform.Input;

namespace Corvane.Veyra.Scripts;

/// <summary>
/// Reports touches beginning and ending to the analytics bindings. Only the most recent touch is looked at; the
/// count passed on includes a touch that ends in this frame.
/// </summary>
public sealed class TouchTrackingManager : Component
{
    public static event Action<int>? TouchDownTracked;

    public static event Action<int>? TouchUpTracked;

    protected override void OnFrame()
    {
        PointerInput pointer = Engine.Pointer;
        if (pointer.TouchCount > 0 && pointer.GetTouch(pointer.TouchCount - 1).Phase == TouchPhase.Began)
        {
            TouchDownTracked?.Invoke(pointer.TouchCount);
        }

        if (pointer.TouchCount > 0 && pointer.GetTouch(pointer.TouchCount - 1).Phase == TouchPhase.Ended)
        {
            TouchUpTracked?.Invoke(pointer.TouchCount);
        }
    }

    internal static void ResetListeners()
    {
        TouchDownTracked = null;
        TouchUpTracked = null;
    }
}
