using System.Text;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Services.Social;

/// <summary>One sent score: what, and when.</summary>
public readonly record struct ScoreEntry(long Score, DateTime ReportedUtc);

/// <summary>An achievement's progress in percent, and when it last moved.</summary>
public readonly record struct AchievementEntry(double Progress, DateTime ReportedUtc);

/// <summary>
/// What the social service keeps under the data directory (social/profile.json): whether the player has agreed to
/// sign in, each board's best scores and each achievement's progress. Written whole after every change, so a kill
/// leaves the old file or the new. A file that cannot be read is moved aside with one error line and the service
/// starts empty; without a data directory everything stays in memory.
/// </summary>
public sealed class SocialRecords
{
    public const string RelativePath = "social/profile.json";
    public const int FormatVersion = 1;

    /// <summary>Scores kept per board, best first.</summary>
    public const int ScoresPerBoard = 10;

    private readonly string? _path;
    private readonly Func<DateTime> _utcNow;
    private readonly SortedDictionary<string, List<ScoreEntry>> _scores = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, AchievementEntry> _achievements = new(StringComparer.Ordinal);

    private SocialRecords(string? path, Func<DateTime> utcNow)
    {
        _path = path;
        _utcNow = utcNow;
    }

    /// <summary>The player has agreed to sign in, in this run or an earlier one.</summary>
    public bool SignedIn { get; private set; }

    public IReadOnlyDictionary<string, List<ScoreEntry>> Scores => _scores;

    public IReadOnlyDictionary<string, AchievementEntry> Achievements => _achievements;

    public static SocialRecords Load(string? dataDirectory, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(utcNow);
        string? path = dataDirectory is null ? null : Path.Combine(dataDirectory, RelativePath);
        var records = new SocialRecords(path, utcNow);
        if (path is null || !File.Exists(path))
        {
            return records;
        }

        try
        {
            records.Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            records.Clear();
            try
            {
                string aside = DamagedFile.MoveAside(path, utcNow());
                Log.Error($"Social: {path} does not hold the player's social records ({DamagedFile.Reason(e)}); moved it to {aside}; starting empty.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Social: {path} does not hold the player's social records ({DamagedFile.Reason(e)}) and could not be moved aside ({DamagedFile.Reason(move)}); starting empty.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Social: cannot read {path} ({DamagedFile.Reason(e)}); starting empty.");
        }

        return records;
    }

    public void MarkSignedIn()
    {
        if (!SignedIn)
        {
            SignedIn = true;
            Save();
        }
    }

    /// <summary>Keeps <paramref name="score"/> among the board's best.</summary>
    public void AddScore(string boardId, long score)
    {
        if (!_scores.TryGetValue(boardId, out List<ScoreEntry>? board))
        {
            _scores[boardId] = board = [];
        }

        board.Add(new ScoreEntry(score, _utcNow()));
        // Best first; of equal scores the earlier stays ahead.
        board.Sort(static (a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.ReportedUtc.CompareTo(b.ReportedUtc));
        if (board.Count > ScoresPerBoard)
        {
            board.RemoveRange(ScoresPerBoard, board.Count - ScoresPerBoard);
        }

        Save();
    }

    /// <summary>Moves an achievement's progress up to <paramref name="progress"/> (0 to 100); it never goes back.</summary>
    public void SetProgress(string achievementId, double progress)
    {
        double clamped = Math.Clamp(progress, 0, 100);
        if (_achievements.TryGetValue(achievementId, out AchievementEntry kept) && kept.Progress >= clamped)
        {
            return;
        }

        _achievements[achievementId] = new AchievementEntry(clamped, _utcNow());
        Save();
    }

    private void Clear()
    {
        SignedIn = false;
        _scores.Clear();
        _achievements.Clear();
    }

    private void Read(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement version)
            || !version.TryGetInt32(out int v) || v != FormatVersion)
        {
            throw new InvalidDataException($"it is not version {FormatVersion} of the social records");
        }

        SignedIn = root.GetProperty("signedIn").GetBoolean();
        foreach (JsonProperty board in root.GetProperty("scores").EnumerateObject())
        {
            _scores[board.Name] = [.. board.Value.EnumerateArray().Select(e => new ScoreEntry(e.GetProperty("score").GetInt64(), ReadUtc(e)))];
        }

        foreach (JsonProperty achievement in root.GetProperty("achievements").EnumerateObject())
        {
            double progress = achievement.Value.GetProperty("progress").GetDouble();
            _achievements[achievement.Name] = new AchievementEntry(Math.Clamp(progress, 0, 100), ReadUtc(achievement.Value));
        }
    }

    private static DateTime ReadUtc(JsonElement e) =>
        UtcText.TryParse(e.GetProperty("reportedUtc").GetString(), out DateTime utc) ? utc : throw new FormatException("a report time is not a UTC time");

    private void Save()
    {
        if (_path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllText(_path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The service has taken the report; only this device's copy of it is missing.
            Log.Error($"Social: cannot write {_path} ({DamagedFile.Reason(e)}); the screens show this run's reports only.");
        }
    }

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteBoolean("signedIn", SignedIn);
            json.WriteStartObject("scores");
            foreach ((string board, List<ScoreEntry> entries) in _scores)
            {
                json.WriteStartArray(board);
                foreach (ScoreEntry entry in entries)
                {
                    json.WriteStartObject();
                    json.WriteNumber("score", entry.Score);
                    json.WriteString("reportedUtc", UtcText.Of(entry.ReportedUtc));
                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteStartObject("achievements");
            foreach ((string id, AchievementEntry entry) in _achievements)
            {
                json.WriteStartObject(id);
                json.WriteNumber("progress", entry.Progress);
                json.WriteString("reportedUtc", UtcText.Of(entry.ReportedUtc));
                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
