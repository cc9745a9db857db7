using System.Numerics;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;

namespace Game.Scripts.Views.Elements;

/// <summary>
/// Pops short texts over world positions ("+5$" over a money pick-up). Elements come from a pool that starts with
/// <see cref="InitialPoolSize"/> and grows when more texts play at once; a finished element goes back to the pool.
/// The controller must sit on a screen-space canvas, where world positions are screen pixels.
/// </summary>
public sealed class FloatingTextController : Singleton<FloatingTextController>
{
    public const int InitialPoolSize = 10;

    private readonly List<FloatingTextBehaviour> _floatingTextPool = [];
    private Camera? _camera;

    /// <summary>Added to every world position before it is projected.</summary>
    public Vector3 respectPointOffset { get; set; }

    /// <summary>The element template: its root carries a <see cref="FloatingTextBehaviour"/>.</summary>
    public ObjectTemplate? floatingTextBehaviourTemplate { get; set; }

    /// <summary>The idle elements, first to be used first.</summary>
    public IReadOnlyList<FloatingTextBehaviour> Pool => _floatingTextPool;

    public void Initialize() => _camera = Camera.Main;

    /// <summary>Plays <paramref name="textToBePlayed"/> at the screen point of <paramref name="worldPos"/> (plus the offset).</summary>
    public void PlayAnimation(string textToBePlayed, Vector3 worldPos, Color textColor)
    {
        if (_camera is not { IsAlive: true })
        {
            _camera = Camera.Main;
        }

        if (_camera is null)
        {
            return;
        }

        Vector3 screen = _camera.WorldToScreenPoint(worldPos + respectPointOffset);
        if (!(screen.Z > 0f))
        {
            // Behind the camera the projection mirrors the point; there is nothing on screen to mark.
            return;
        }

        FloatingTextBehaviour? element = TakeElement();
        if (element is null)
        {
            return;
        }

        element.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        element.Initialize(textToBePlayed, textColor, () =>
        {
            element.Dispose();
            if (element.IsAlive && IsAlive)
            {
                _floatingTextPool.Add(element);
            }
        });
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < InitialPoolSize; i++)
        {
            if (CreateElement() is { } element)
            {
                _floatingTextPool.Add(element);
            }
        }

        _camera = Camera.Main;
    }

    protected override void OnDestroyed()
    {
        foreach (FloatingTextBehaviour element in _floatingTextPool)
        {
            element.Dispose();
        }

        _floatingTextPool.Clear();
    }

    private FloatingTextBehaviour? TakeElement()
    {
        while (_floatingTextPool.Count > 0)
        {
            FloatingTextBehaviour pooled = _floatingTextPool[0];
            _floatingTextPool.RemoveAt(0);
            if (pooled.IsAlive)
            {
                return pooled;
            }
        }

        return CreateElement();
    }

    private FloatingTextBehaviour? CreateElement()
    {
        if (floatingTextBehaviourTemplate is null)
        {
            return null;
        }

        SceneObject o = Engine.Instantiate(floatingTextBehaviourTemplate, Transform);
        return o.GetComponent<FloatingTextBehaviour>();
    }
}
