using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Preferences;
using Platform.UI;
using Utilities;

namespace Game.Scripts.UI.FakeLeaderboard;

/// <summary>
/// A long, locally made ranking: the name table repeated 36 times (5400 rows), in an order shuffled with a fixed
/// seed so it is the same on every start, numbered from 1, shown in a recycling list. The player's place is drawn
/// once per installation, between 1470 and 1529, and kept. The show routine enlarges the player's cell, jumps the
/// list to a little above the player's place and shrinks the cell back. Nothing is sent or read anywhere.
/// </summary>
public sealed class FakeLeaderboard : Component, IRecyclingListDataSource
{
    public const string FAKE_LEADERBOARD_INDEX = "FakeLeaderboardIndex";
    public const int LowestPlayerIndex = 1470;
    public const int HighestPlayerIndex = 1529;
    public const int Repeats = 36;
    public const int ShuffleSeed = 1901;
    public const float CellSize = 58.2f;

    private List<FakeLBData> _fakeLBData = [];
    private Routine? _cellMovement;

    public float _sizeUpDuration { get; set; } = 1f;

    public float _sizeUpMultiplier { get; set; } = 1.15f;

    public float _jumpDuration { get; set; } = 4f;

    public int _jumpIndexAmountLowThreshold { get; set; } = 20;

    public int _jumpIndexAmountHighThreshold { get; set; } = 25;

    public float _sizeDownDuration { get; set; } = 1f;

    public RecyclingListView? _scroller { get; set; }

    public PlayerCellElement? _playerCellElement { get; set; }

    public ObjectTemplate? _lbCellTemplate { get; set; }

    /// <summary>The name the player's own cell shows.</summary>
    public string playerName { get; set; } = "You";

    /// <summary>The player's stored place; 0 until it has been drawn.</summary>
    public int CurrentPlayerIndex
    {
        get => Preferences.GetInt(FAKE_LEADERBOARD_INDEX, 0);
        private set => Preferences.SetInt(FAKE_LEADERBOARD_INDEX, value);
    }

    public IReadOnlyList<FakeLBData> Entries => _fakeLBData;

    /// <summary>The show routine started last, while it runs.</summary>
    public Routine? CellMovement => _cellMovement;

    public void Initialize()
    {
        if (CurrentPlayerIndex == 0)
        {
            CurrentPlayerIndex = GameRandom.Source.Range(LowestPlayerIndex, HighestPlayerIndex + 1);
        }

        _fakeLBData = [];
        for (int i = 0; i < Repeats; i++)
        {
            PopulateData();
        }

        ShuffleData();
        _playerCellElement?.Show(new FakeLBData(CurrentPlayerIndex, 0, playerName));
        if (_scroller is null)
        {
            Log.Error("The leaderboard has no list to show its rows in", this);
            return;
        }

        _scroller.DataSource = this;
        _scroller.ReloadData(0f);
    }

    /// <summary>Appends every name of the table, country by country in table order, unranked.</summary>
    public void PopulateData()
    {
        foreach ((Countries country, List<string> names) in FakeNames.Pairs)
        {
            foreach (string name in names)
            {
                _fakeLBData.Add(new FakeLBData(0, country, name));
            }
        }
    }

    /// <summary>The seeded shuffle, then places 1, 2, 3, … in the new order.</summary>
    public void ShuffleData()
    {
        _fakeLBData = _fakeLBData.ShuffleList(ShuffleSeed);
        for (int i = 0; i < _fakeLBData.Count; i++)
        {
            _fakeLBData[i].Rank = i + 1;
        }
    }

    public int GetNumberOfCells(RecyclingListView list) => _fakeLBData.Count;

    public float GetCellViewSize(RecyclingListView list, int dataIndex) => CellSize;

    public RecyclingListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (_lbCellTemplate is null)
        {
            throw new InvalidOperationException("The leaderboard has no cell template");
        }

        FakeLBCellView cell = list.GetCellView<FakeLBCellView>(_lbCellTemplate);
        cell.SetData(_fakeLBData[dataIndex]);
        return cell;
    }

    /// <summary>Plays the show routine; a second call while one runs plays a second one alongside.</summary>
    public void TweenTest() => _cellMovement = StartRoutine(CellMovementRoutine());

    public void SizeUp()
    {
        if (_playerCellElement is not { IsAlive: true } cell)
        {
            return;
        }

        cell.ChangeCellSize(Vector3.One * _sizeUpMultiplier, _sizeUpDuration);

        // Out of the list's part of the screen and under the board itself, where it stays put while the list jumps.
        if (cell.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetParent(Transform, keepWorldPlacement: true);
        }
        else
        {
            cell.Transform.SetParent(Transform, keepWorldPlacement: true);
        }
    }

    public void Jump()
    {
        int amount = GameRandom.Source.Range(_jumpIndexAmountLowThreshold, _jumpIndexAmountHighThreshold);
        _scroller?.JumpTo(CurrentPlayerIndex - amount);
    }

    public void SizeDown() => _playerCellElement?.ChangeCellSize(Vector3.One, _sizeDownDuration);

    public void Dispose()
    {
    }

    protected override void OnFirstFrame() => Initialize();

    private IEnumerator CellMovementRoutine()
    {
        SizeUp();
        yield return Wait.Seconds(_sizeUpDuration);
        Jump();
        yield return Wait.Seconds(_jumpDuration);
        SizeDown();
        yield return Wait.Seconds(_sizeDownDuration);
    }
}
