using System.Globalization;
using System.Text;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Platform.Core;
using Platform.Diagnostics;

namespace App.Balance;

/// <summary>One racer's oxygen at one moment of a race.</summary>
internal sealed record OxygenSample(int Race, double Time, string Racer, double Oxygen);

/// <summary>
/// Writes every racer's oxygen once per second of game time, from the start of each race until the race is
/// decided, as CSV lines "race,time,racer,oxygen" (the player is "player", a bot goes by its name). A racer's line
/// ends with the sample that sees it dead or across the finish. A race's lines are appended when it is decided, so
/// an interrupted run leaves whole races only. It only reads the racers, so a traced run plays exactly as an
/// untraced one with the same seed. Asked for through <see cref="EnvironmentVariable"/>, as the other developers'
/// traces are.
/// </summary>
internal sealed class OxygenTrace : Component
{
    public const string EnvironmentVariable = "APP_TRACE_OXYGEN";
    public const string Header = "race,time,racer,oxygen";
    public const string PlayerName = "player";

    private readonly StringBuilder _pending = new();
    private readonly HashSet<CharacterBehaviour> _ended = [];
    private string _path = string.Empty;
    private int _race;
    private double _start;
    private int _nextSecond;
    private bool _racing;

    /// <summary>
    /// With <see cref="EnvironmentVariable"/> naming a file, starts that file with its header and puts a tracer on
    /// an object kept across scene loads; without it, does nothing.
    /// </summary>
    /// <exception cref="Hosting.RunFailureException">The file cannot be written; nothing has started yet.</exception>
    public static void AttachWhenAsked(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is not { Length: > 0 } asked)
        {
            return;
        }

        string path = Path.GetFullPath(asked);
        try
        {
            File.WriteAllText(path, Header + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Hosting.RunFailureException($"cannot write the oxygen trace to {path} ({Hosting.RunFailureException.Reason(e)})", e);
        }

        SceneObject tracer = engine.CreateObject("Oxygen Trace");
        engine.Scenes.KeepAcrossLoads(tracer);
        tracer.AddComponent<OxygenTrace>()._path = path;
    }

    /// <summary>The samples of a trace file, in file order.</summary>
    /// <exception cref="FormatException">A line is not a sample.</exception>
    public static IReadOnlyList<OxygenSample> Read(string path)
    {
        var samples = new List<OxygenSample>();
        foreach (string line in File.ReadLines(path).Skip(1))
        {
            string[] f = line.Split(',');
            if (f.Length != 4
                || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int race)
                || !double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
                || !double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double oxygen))
            {
                throw new FormatException($"{path}: not an oxygen sample: {line}");
            }

            samples.Add(new OxygenSample(race, time, f[2], oxygen));
        }

        return samples;
    }

    protected override void OnCreate()
    {
        SceneController.GameStarted += OnStarted;
        LevelBehaviour.Completed += OnCompleted;
    }

    protected override void OnDestroyed()
    {
        SceneController.GameStarted -= OnStarted;
        LevelBehaviour.Completed -= OnCompleted;
    }

    protected override void OnFrame()
    {
        if (_racing && Engine.Time.Now - _start >= _nextSecond)
        {
            Sample();
        }
    }

    private void OnStarted()
    {
        _race++;
        _racing = true;
        _start = Engine.Time.Now;
        _nextSecond = 0;
        _ended.Clear();
        Sample();
    }

    private void OnCompleted(bool success)
    {
        if (!_racing)
        {
            return;
        }

        _racing = false;
        try
        {
            File.AppendAllText(_path, _pending.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The race itself must go on; the balance report notices the missing race and says so.
            Log.Error($"Oxygen trace: could not append race {_race} to {_path} ({e.Message.TrimEnd('.')})");
        }

        _pending.Clear();
    }

    private void Sample()
    {
        _nextSecond++;
        if (SceneController.Instance?.CurrentLevel is not ZorvikLevelBehaviour level)
        {
            return;
        }

        double time = Engine.Time.Now - _start;
        if (level.Player is { } player)
        {
            Write(time, PlayerName, player.Character, player.IsFinished);
        }

        foreach (BotController bot in level.Bots)
        {
            Write(time, bot.Character.Name, bot.Character, bot.IsFinished);
        }
    }

    private void Write(double time, string racer, CharacterBehaviour character, bool finished)
    {
        if (_ended.Contains(character))
        {
            return;
        }

        _pending.Append(CultureInfo.InvariantCulture, $"{_race},{time:0.###},{racer},{character.OxygenLevel:0.##}\n");
        if (character.IsDead || finished)
        {
            _ended.Add(character);
        }
    }
}
