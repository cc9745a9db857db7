namespace Corvane.Veyra;

/// <summary>Where an ad request stands.</summary>
public enum AdRequestStatus
{
    NONE = 0,
    REQUESTING = 1,
    NO_FILL = 2,
    FILLED = 3,
    ERROR = 4,
}
