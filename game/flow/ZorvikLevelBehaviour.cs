/*
 * Runs one race from Initialize to Dispose. Initialize subscribes to the player's static events,
 * places the characters and only then starts the ranking routine, which reads the placed player
 * and bots; GameStart later sets the spawners going. The finish handlers of bots and player share
 * _finishedCharCount, which yields both the player's place and the end point offered next. Either
 * player handler leads to Complete, which stops the ranking, and Dispose undoes the subscriptions
 * and disposes characters and views.
 */
using System.Collections;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Enums;
using Game.Scripts.UI.Controllers;
using Platform.Core;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The race level: places the player and five bots, keeps a live ranking by distance to the finish, switches the
/// spawners and cameras, hands out finish points, and ends the race when the player finishes (after 4 seconds) or
/// dies (next frame). Bots never end the race.
/// </summary>
public sealed class ZorvikLevelBehaviour : LevelBehaviour
{
    public const int PlayerStartingIndex = 0;
    public const int CharacterCount = 6;

    private static readonly string[] NameList = ["Daniel", "Jonny", "Rachel", "David", "Robin", "Sydney", "Phoebe", "Evie", "Jackie"];

    /// <summary>
    /// Bot i takes entry i, so entry 0 goes to no bot and the list must hold at least
    /// CharacterCount names.
    /// </summary>
    private readonly List<string> _nameList = [.. NameList];
    private List<BotController> _botControllers = [];
    private List<CharacterBehaviour> _rankingsList = [];
    private int _finishedCharCount;
    /// <summary>
    /// Counted from 0: with two bots home before the player it becomes 2. It is also 0 until the
    /// player finishes, so 0 alone does not prove a first place.
    /// </summary>
    private int _playerFinishIndex;
    private Routine? _rankingsRoutine;

    // Authored on the level template.
    public List<Transform> spawnPoints { get; set; } = [];

    public ObjectTemplate? PlayerTemplate { get; set; }

    public ObjectTemplate? BotTemplate { get; set; }

    public ObstacleSpawner[] obstacleSpawners { get; set; } = [];

    public Transform[] endPoints { get; set; } = [];

    public Collider finishLine { get; set; } = null!;

    public CameraController? cameraController { get; set; }

    public RankingsViewController? rankingsView { get; set; }

    public InGameRankingsController? inGameRankingsView { get; set; }

    public PlayerController? Player { get; private set; }

    public IReadOnlyList<BotController> Bots => _botControllers;

    /// <summary>
    /// Nearest to the finish first, as of the latest ranking pass; empty before the first pass and
    /// frozen in its last order once Complete stops the routine.
    /// </summary>
    public IReadOnlyList<CharacterBehaviour> Rankings => _rankingsList;

    public int FinishedCharCount => _finishedCharCount;

    public int PlayerFinishIndex => _playerFinishIndex;

    /// <summary>The race opens without a tutorial.</summary>
    public override TutorialType TutorialType => TutorialType.None;

    public Transform FinishLine => finishLine.Transform;

    public override void Initialize(Action? onInitialized)
    {
        base.Initialize(onInitialized);
        _botControllers = [];
        // These events are static, so they keep a reference to this level until Dispose removes
        // both handlers.
        PlayerController.Finished += OnPlayerFinished;
        PlayerController.Failed += OnPlayerFailed;
        rankingsView?.container?.SetActive(false);
        SwitchSpawners(false);
        PlaceCharacters();
        inGameRankingsView?.Init(CharacterCount);
        // Must follow PlaceCharacters: the routine fills its list once, from Player and
        // _botControllers, and would miss anyone added later.
        _rankingsRoutine = StartRoutine(RankingsRoutine());
        if (Player is not null)
        {
            cameraController?.ChangeCamera(CameraType.FollowCamera, Player.Transform, null);
        }
    }

    public override void GameStart()
    {
        foreach (ObstacleSpawner spawner in obstacleSpawners)
        {
            spawner.StartSpawning();
        }

        inGameRankingsView?.ToggleView(true);
    }

    /// <summary>Where a character that has just crossed the line walks to: end points from the last one backwards.</summary>
    public Transform GetAvailableFinishPoint()
    {
        int n = _finishedCharCount;
        int m = endPoints.Length;
        // With 3 end points, a count of 1 gives endPoints[2] and a count of 3 gives endPoints[0];
        // 0 or 4 falls back to the finish line, as does every count when there are no end points.
        return n > m || n < 1 ? FinishLine : endPoints[m - n];
    }

    public override void Complete(bool isSuccess, float delayTime)
    {
        base.Complete(isSuccess, delayTime);
        StopRoutine(_rankingsRoutine);
        _rankingsRoutine = null;
        inGameRankingsView?.ToggleView(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        SwitchSpawners(false);
        PlayerController.Finished -= OnPlayerFinished;
        PlayerController.Failed -= OnPlayerFailed;
        Player?.Dispose();
        foreach (BotController bot in _botControllers)
        {
            // A bot that has finished already dropped this handler; removing it again does
            // nothing.
            bot.Finished -= OnBotFinished;
            bot.Dispose();
        }

        rankingsView?.Dispose();
        inGameRankingsView?.Dispose();
    }

    public void OnPlayerFinished()
    {
        // Read before the increment below, so the player is not counted among those ahead.
        _playerFinishIndex = _finishedCharCount;
        SwitchSpawners(false);
        _finishedCharCount++;
        if (rankingsView is not null)
        {
            rankingsView.Init(_playerFinishIndex, UpgradeController.CalculateEarnedMoney(PlayerData.CompletedLevelCount), _nameList);
            rankingsView.container?.SetActive(true);
        }

        if (Player is not null)
        {
            cameraController?.ChangeCamera(CameraType.FinishCamera, Player.Transform, null);
        }

        Complete(true, 4f);
        // Waits the same 4 seconds that Complete is given, so the two values should change
        // together.
        RoutineController.DoAfterGivenTime(4f, () =>
        {
            // The board belongs to this level; a level disposed meanwhile has nothing left to hide.
            if (!IsDisposed && IsAlive)
            {
                rankingsView?.container?.SetActive(false);
            }
        });
    }

    public void OnBotFinished(BotController bot)
    {
        // Unsubscribing first lets each bot raise the count only once.
        bot.Finished -= OnBotFinished;
        _finishedCharCount++;
    }

    public void OnPlayerFailed() => Complete(false, 0f);

    private void SwitchSpawners(bool on)
    {
        foreach (ObstacleSpawner spawner in obstacleSpawners)
        {
            spawner._enabled = on;
        }
    }

    private void PlaceCharacters()
    {
        // Checked before anything is instantiated, so a badly authored level fails without half
        // its characters; spawn points beyond the sixth go unused.
        if (spawnPoints.Count < CharacterCount)
        {
            throw new InvalidOperationException($"Level {Name} has {spawnPoints.Count} spawn points; a race needs {CharacterCount}");
        }

        if (PlayerTemplate is null || BotTemplate is null)
        {
            throw new InvalidOperationException($"Level {Name} has no player or bot template");
        }

        SceneObject player = Engine.Instantiate(PlayerTemplate, Transform);
        player.Transform.SetPositionAndRotation(spawnPoints[PlayerStartingIndex].Position, spawnPoints[PlayerStartingIndex].Rotation);
        Player = player.GetComponent<PlayerController>() ?? throw new InvalidOperationException("The player template carries no PlayerController");
        Player.Initialize(this, "Player");

        // Index 0 is the player's, so bots take spawn points and names 1 to 5.
        for (int i = 1; i < CharacterCount; i++)
        {
            SceneObject botObject = Engine.Instantiate(BotTemplate, Transform);
            botObject.Transform.SetPositionAndRotation(spawnPoints[i].Position, spawnPoints[i].Rotation);
            BotController bot = botObject.GetComponent<BotController>() ?? throw new InvalidOperationException("The bot template carries no BotController");
            bot.Initialize(this, _nameList[i]);
            bot.Finished += OnBotFinished;
            _botControllers.Add(bot);
        }
    }

    private IEnumerator RankingsRoutine()
    {
        _rankingsList = [];
        if (Player is not null)
        {
            _rankingsList.Add(Player.Character);
        }

        foreach (BotController bot in _botControllers)
        {
            _rankingsList.Add(bot.Character);
        }

        var names = new List<string>();
        // Has no exit of its own; it runs until Complete stops the routine.
        while (true)
        {
            System.Numerics.Vector3 finish = FinishLine.Position;
            // Compares straight-line distance, not distance along the track: 12, 5 and 30 units
            // rank as 5, 12, 30. List.Sort is not stable, so characters at equal distance may swap
            // places between passes.
            _rankingsList.Sort((a, b) =>
                System.Numerics.Vector3.Distance(a.Transform.Position, finish).CompareTo(System.Numerics.Vector3.Distance(b.Transform.Position, finish)));
            names.Clear();
            foreach (CharacterBehaviour c in _rankingsList)
            {
                names.Add(c.Name);
            }

            inGameRankingsView?.UpdateRankings(names);
            yield return Wait.Seconds(1f);
        }
    }
}
