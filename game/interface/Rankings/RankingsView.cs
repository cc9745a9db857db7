using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI.Elements
{
    /// <summary>One row of the results board: a name and a share of money.</summary>
    public sealed class RankingsViewElement : Component
    {
        public Text? nameText { get; set; }

        public Text? earnedCoinText { get; set; }

        public Vector3 _initialPos { get; private set; }

        public void Init(string name, string coinText)
        {
            _initialPos = Transform.Position;
            if (nameText is not null)
            {
                nameText.Value = name;
            }

            if (earnedCoinText is not null)
            {
                earnedCoinText.Value = coinText;
            }
        }
    }
}

namespace Game.Scripts.UI.Controllers
{
    using Game.Scripts.UI.Elements;

    /// <summary>
    /// The results board shown when the player crosses the line: every racer with a share of money, doubling for each
    /// place above the player and halving for each place below.
    /// </summary>
    public sealed class RankingsViewController : Component
    {
        private IReadOnlyList<string> _nameList = [];

        public RankingsViewElement[] elements { get; set; } = [];

        public SceneObject? container { get; set; }

        public void Init(int playerIndex, int playerCoin, IReadOnlyList<string> nameList)
        {
            _nameList = nameList;
            if (elements.Length == 0)
            {
                return;
            }

            Vector3 firstRow = elements[0].Transform.Position;
            for (int j = 0; j < elements.Length; j++)
            {
                RankingsViewElement row = elements[j];
                string name = j == playerIndex ? "Player" : j < nameList.Count ? nameList[j] : string.Empty;
                row.Init(name, FormatMoney(ShareOf(playerCoin, playerIndex, j)));
                Tweens.Kill(row.Transform);
                row.Transform.Position = firstRow;
                row.Transform.TweenPosition(row._initialPos, 0.5f).WithEase(Ease.Linear);
            }
        }

        /// <summary>The money of row <paramref name="row"/>: doubled per place above the player, halved per place below.</summary>
        public static float ShareOf(int playerCoin, int playerIndex, int row) => row < playerIndex
            ? playerCoin * MathF.Pow(2f, playerIndex - row)
            : playerCoin * MathF.Pow(0.5f, row - playerIndex);

        /// <summary>Single-precision general format: up to seven significant digits, no trailing zeros.</summary>
        public static string FormatMoney(float money) => money.ToString("G7", CultureInfo.InvariantCulture);

        public void Dispose()
        {
            foreach (RankingsViewElement row in elements)
            {
                Tweens.Kill(row.Transform);
            }
        }

        public void ToggleView(bool toggle) => container?.SetActive(toggle);

        public IReadOnlyList<string> NameList => _nameList;
    }
}
