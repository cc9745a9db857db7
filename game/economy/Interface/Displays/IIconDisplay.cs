using Platform.Assets;

namespace Abstraction.Displays;

/// <summary>Somewhere an icon is shown.</summary>
public interface IIconDisplay
{
    void SetIcon(Sprite? sprite);
}
