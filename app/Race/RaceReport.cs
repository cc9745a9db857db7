using System.Globalization;

namespace App.Race;

/// <summary>What one finished race came to, as a headless run prints it.</summary>
public sealed record RaceReport(int Race, string LevelTag, bool Success, int Place, int EarnedMoney, double SimSeconds, double WallMs, int BotsFinished, int BotsDied)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"race\":{Race},\"levelTag\":\"{LevelTag}\",\"success\":{(Success ? "true" : "false")},\"place\":{Place},\"earnedMoney\":{EarnedMoney},\"simSeconds\":{SimSeconds:0.###},\"wallMs\":{WallMs:0.#},\"botsFinished\":{BotsFinished},\"botsDied\":{BotsDied}}}");
}
