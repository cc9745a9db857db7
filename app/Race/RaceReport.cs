using System.Globalization;
using System.Text.Json;

namespace App.Race;

/// <summary>
/// What one race came to, as a headless run prints it. The money earned is what the result panel paid; the count of
/// completed levels and the money are as they stand once the result has been left.
/// </summary>
public sealed record RaceReport(int Race, string LevelTag, bool Success, int Place, int EarnedMoney, double SimSeconds, double WallMs,
    int BotsFinished, int BotsDied, int CompletedLevels, int Money)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"race\":{Race},\"levelTag\":\"{JsonEncodedText.Encode(LevelTag)}\",\"success\":{(Success ? "true" : "false")},\"place\":{Place},\"earnedMoney\":{EarnedMoney},\"simSeconds\":{SimSeconds:0.###},\"wallMs\":{WallMs:0.#},\"botsFinished\":{BotsFinished},\"botsDied\":{BotsDied},\"completedLevels\":{CompletedLevels},\"money\":{Money}}}");
}
