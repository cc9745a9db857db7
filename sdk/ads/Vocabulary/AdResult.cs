namespace Corvane.Veyra;

/// <summary>How a show ended. The ad events are built from these names, so the names are part of the format.</summary>
public enum AdResult
{
    NONE = 0,
    CLOSE = 1,
    ERROR = 2,
    REWARD = 3,
}
