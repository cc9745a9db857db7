/*
 * Shows the running order of a race as a column of fixed rows whose names change.
 * InGameRankingsController.Init builds the rows from a template and must run before
 * UpdateRankings, which finds no rows otherwise. UpdateRankings hands each row the name at its own
 * position, and the row animates itself when that name differs from its text. Dispose stops the
 * slides and lets the rows go.
 */
using System.Globalization;
using Platform.Assets;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI.Elements
{
    /// <summary>One row of the live rank column: a place number, a name that slides out and back in when it changes.</summary>
    public sealed class InGameRankingsElement : Component
    {
        private int _index;

        public Text? nameText { get; set; }

        public Image? strokeImage { get; set; }

        public Sprite? goldStroke { get; set; }

        public Sprite? bronzeStroke { get; set; }

        public Sprite? ironStroke { get; set; }

        public Image? crownIcon { get; set; }

        public Text? rankingText { get; set; }

        public RectTransform? container { get; set; }

        public float _offPosX { get; set; } = 155f;

        public float _onPosX { get; set; }

        public int Index => _index;

        public void Init(int index)
        {
            _index = index;
            // Set either way, so the crown's state in the template does not matter.
            crownIcon?.SceneObject.SetActive(index == 0);
            if (strokeImage is not null)
            {
                strokeImage.Sprite = index switch
                {
                    0 => goldStroke,
                    1 => bronzeStroke,
                    _ => ironStroke,
                };
            }

            if (rankingText is not null)
            {
                rankingText.Value = (index + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>Slides the row out, writes the new name and slides it back; a name already shown moves nothing.</summary>
        public void UpdateNameTextValue(string text)
        {
            if (nameText is null || container is null || nameText.Value == text)
            {
                return;
            }

            // Stops a slide still running on this row, so two tweens do not drive its x at once.
            Tweens.Kill(container);
            // The local keeps the slide back on the same rectangle even if container is set anew
            // meanwhile.
            RectTransform row = container;
            row.TweenAnchoredX(_offPosX, 0.5f).WithEase(Ease.Linear).OnComplete(() =>
            {
                // Written at the far end of the slide, half a second in; the way back takes
                // another half second.
                nameText.Value = text;
                row.TweenAnchoredX(_onPosX, 0.5f).WithEase(Ease.Linear);
            });
        }

        public void Dispose()
        {
            if (container is not null)
            {
                Tweens.Kill(container);
            }
        }
    }
}

namespace Game.Scripts.UI.Controllers
{
    using Game.Scripts.UI.Elements;

    /// <summary>The live rank column of a race: one row per racer, top first.</summary>
    public sealed class InGameRankingsController : Component
    {
        private List<InGameRankingsElement> _elements = [];

        public ObjectTemplate? elementTemplate { get; set; }

        public SceneObject? container { get; set; }

        public IReadOnlyList<InGameRankingsElement> Elements => _elements;

        public void Init(int characterCount)
        {
            _elements = [];
            // Without a template or a parent the list stays empty and later updates do nothing.
            if (elementTemplate is null || container is null)
            {
                return;
            }

            for (int i = 0; i < characterCount; i++)
            {
                SceneObject row = Engine.Instantiate(elementTemplate, container.Transform);
                InGameRankingsElement? element = row.GetComponent<InGameRankingsElement>();
                if (element is null)
                {
                    continue;
                }

                element.Init(i);
                _elements.Add(element);
            }
        }

        /// <summary>Writes each row's name; the list holds one name per row.</summary>
        public void UpdateRankings(IReadOnlyList<string> nameList)
        {
            // Stops at the shorter of the two: with 5 rows and 3 names, the last two rows keep
            // what they show.
            for (int i = 0; i < _elements.Count && i < nameList.Count; i++)
            {
                _elements[i].UpdateNameTextValue(nameList[i]);
            }
        }

        public void Dispose()
        {
            // Stops each row's slide before the list is dropped, since the rows cannot be reached
            // through it afterwards.
            foreach (InGameRankingsElement e in _elements)
            {
                e.Dispose();
            }

            _elements = [];
        }

        /// <summary>
        /// Hides or shows the rows together, as they are children of the container; the list itself
        /// is kept.
        /// </summary>
        public void ToggleView(bool toggle) => container?.SetActive(toggle);
    }
}
