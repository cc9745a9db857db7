using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using Game.Scripts.UI.Elements;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>A coin burst: hidden coin pictures stacked on one point, set off one after another.</summary>
public static class MovingCoinsTemplate
{
    public const int DefaultCoinCount = 8;

    public const float DefaultCoinSize = 84f;

    /// <summary>
    /// A burst at <paramref name="position"/> from <paramref name="parent"/>'s centre, with <paramref name="coinCount"/>
    /// coins drawn from <paramref name="coin"/> (the money's icon) or the flat coin shape. Both delays are on.
    /// </summary>
    public static MovingCoinsElement Create(Transform parent, Vector2 position, Sprite? coin = null, int coinCount = DefaultCoinCount,
        float coinSize = DefaultCoinSize)
    {
        RectTransform burst = Centred(parent, "Moving Coins", position, Vector2.Zero);
        MovingCoinsElement element = burst.SceneObject.AddComponent<MovingCoinsElement>();
        element._useExpandDelay = true;
        element._useShrinkDelay = true;
        var coins = new List<Transform>(coinCount);
        for (int i = 0; i < coinCount; i++)
        {
            RectTransform c = Centred(burst.Transform, $"Coin {i + 1}", Vector2.Zero, new Vector2(coinSize, coinSize));
            Paint(c, coin ?? Shapes.Coin, Color.White).PreserveAspect = true;
            c.SceneObject.SetActive(false);
            coins.Add(c.Transform);
        }

        element._coinList = coins;
        return element;
    }
}
