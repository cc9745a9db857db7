/*
 * Holds a racer's clothing as one list of scene objects per category and shows a random piece from
 * each. The lists and the animator must be assigned before Init, which CharacterBehaviour.Init
 * calls; it files the lists under their categories and then dresses the body. Ragdoll requests are
 * passed on to the animation component.
 */
using Platform.Core;

namespace Game.Scripts.Behaviours;

/// <summary>
/// These values key both the dictionary below and the wardrobe lists that CharacterTemplates
/// builds, so a new category needs an entry in both places.
/// </summary>
public enum CustomizationType
{
    Hair = 0,
    Hat = 1,
    Headsets = 2,
    Earrings = 3,
    UpperBodyCloths = 4,
    ArmAccessories = 5,
    HandAccessories = 6,
    LowerBodyClothes = 7,
    LowerBodyAccessories = 8,
    FootWear = 9,
    Eyeglasses = 10,
    FacialHair = 11,
}

/// <summary>A racer's visible body: dressed once at random from per-category clothing, limp as a ragdoll at death.</summary>
public sealed class CharacterBodyBehaviour : Component
{
    /// <summary>
    /// Refers to the same list objects as the properties below, not to copies.
    /// </summary>
    private readonly Dictionary<CustomizationType, List<SceneObject>> _customizationDict = [];

    public CharacterAnimationBehaviour? animator { get; set; }

    public CharacterAnimationBehaviour? CharacterAnimator => animator;

    public List<SceneObject> hairList { get; set; } = [];

    public List<SceneObject> hatList { get; set; } = [];

    public List<SceneObject> headsetList { get; set; } = [];

    public List<SceneObject> earringList { get; set; } = [];

    public List<SceneObject> upperBodyClothList { get; set; } = [];

    public List<SceneObject> armAccessoryList { get; set; } = [];

    public List<SceneObject> handAccessoryList { get; set; } = [];

    public List<SceneObject> lowerBodyClothList { get; set; } = [];

    public List<SceneObject> lowerBodyAccessoriesList { get; set; } = [];

    public List<SceneObject> footWearList { get; set; } = [];

    public List<SceneObject> eyeglassList { get; set; } = [];

    public List<SceneObject> facialHairList { get; set; } = [];

    public void Init()
    {
        // Rebuilt from the properties on each call, so lists replaced since the last Init are
        // picked up.
        _customizationDict.Clear();
        _customizationDict[CustomizationType.Hair] = hairList;
        _customizationDict[CustomizationType.Hat] = hatList;
        _customizationDict[CustomizationType.Headsets] = headsetList;
        _customizationDict[CustomizationType.Earrings] = earringList;
        _customizationDict[CustomizationType.UpperBodyCloths] = upperBodyClothList;
        _customizationDict[CustomizationType.ArmAccessories] = armAccessoryList;
        _customizationDict[CustomizationType.HandAccessories] = handAccessoryList;
        _customizationDict[CustomizationType.LowerBodyClothes] = lowerBodyClothList;
        _customizationDict[CustomizationType.LowerBodyAccessories] = lowerBodyAccessoriesList;
        _customizationDict[CustomizationType.FootWear] = footWearList;
        _customizationDict[CustomizationType.Eyeglasses] = eyeglassList;
        _customizationDict[CustomizationType.FacialHair] = facialHairList;
        RandomizeBody();
    }

    /// <summary>Every category with at least one piece shows exactly one, drawn uniformly.</summary>
    public void RandomizeBody()
    {
        foreach (List<SceneObject> list in _customizationDict.Values)
        {
            // An empty list offers no index to draw, so the category simply shows nothing.
            if (list.Count == 0)
            {
                continue;
            }

            // Hiding the whole list first keeps the result at one piece even when the body was
            // dressed before. With three pieces the draw gives index 0, 1 or 2.
            foreach (SceneObject piece in list)
            {
                piece.SetActive(false);
            }

            list[GameRandom.Range(0, list.Count)].SetActive(true);
        }
    }

    /// <summary>
    /// Without an animator the request is dropped and the body keeps its pose.
    /// </summary>
    public void ToggleRagdoll(bool toggle) => animator?.ToggleRagdoll(toggle);

    /// <summary>Nothing to release: the body dies with its character.</summary>
    public void Dispose()
    {
    }

    /// <summary>Bodies are dressed once per race; there is nothing to change afterwards.</summary>
    public void ChangeBody()
    {
    }
}
