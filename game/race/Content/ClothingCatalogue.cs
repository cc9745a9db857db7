/*
 * Builds the wardrobe from a JSON file under the content root. Load parses the skin tones, then
 * walks the clothing categories and hands each entry to ReadPiece, which turns bone and mesh names
 * into enum values and checks size and mirroring. Both paths send colour text through ParseColor.
 * A value that breaks a rule throws an error made by the ContentFile it was read from, so no
 * partial catalogue is returned.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform.Animation;
using Platform.Mathematics;
using Platform.Rendering;

namespace Game.Scripts.Data.Levels;

/// <summary>One piece of clothing: a coloured shape hung on a bone of the body.</summary>
public sealed record ClothingPiece(string Name, HumanBone Bone, PrimitiveMesh Mesh, Vector3 Size, Vector3 Offset, Vector3 Rotation, Color Color, bool Mirror);

/// <summary>The wardrobe bodies are dressed from: pieces per category and the skin tones.</summary>
public sealed record ClothingCatalogue(IReadOnlyDictionary<CustomizationType, IReadOnlyList<ClothingPiece>> Categories, IReadOnlyList<Color> SkinTones)
{
    public const string File = "characters/clothing.json";

    // Every racer carries every piece of its wardrobe, hidden or shown.
    private const int MaxPieces = 100;

    public static ClothingCatalogue Load(string contentRoot)
    {
        ContentFile f = ContentFile.OpenRequired(contentRoot, File);
        f.Only("skinTones", "categories");
        // ToList runs the parsing here, so a bad colour fails inside Load and not when the tones
        // are first used.
        var tones = f.RequireTexts("skinTones", minimumCount: 1, maximumCount: MaxPieces).Select(t => ParseColor(f, "skinTones", t)).ToList();
        ContentFile categories = f.OptionalObject("categories") ?? throw f.Error("categories", "missing");
        categories.Only(Enum.GetNames<CustomizationType>());
        var map = new Dictionary<CustomizationType, IReadOnlyList<ClothingPiece>>();
        // Walking the enum instead of the file gives the map a key for each category. The names
        // allowed above come from the same enum, so a new member extends the file format too.
        foreach (CustomizationType type in Enum.GetValues<CustomizationType>())
        {
            map[type] = categories.RequireObjects(type.ToString(), maximumCount: MaxPieces).Select(p => ReadPiece(p)).ToList();
        }

        return new ClothingCatalogue(map, tones);
    }

    private static ClothingPiece ReadPiece(ContentFile p)
    {
        p.Only("name", "bone", "mesh", "size", "offset", "rotation", "color", "mirror");
        string boneName = p.RequireText("bone");
        // Parsing is case-sensitive, so a name must be spelled as the enum spells it.
        if (!Enum.TryParse(boneName, out HumanBone bone))
        {
            throw p.Error("bone", $"\"{boneName}\" is not one of {string.Join(", ", Enum.GetNames<HumanBone>())}");
        }

        string meshName = p.RequireText("mesh");
        if (!Enum.TryParse(meshName, out PrimitiveMesh mesh))
        {
            throw p.Error("mesh", $"\"{meshName}\" is not one of {string.Join(", ", Enum.GetNames<PrimitiveMesh>())}");
        }

        bool mirror = p.OptionalBool("mirror", false);
        // The test reads the bone's name, not its value: "mirror" on "Head" throws, while a name
        // starting with "Left" passes.
        if (mirror && !boneName.StartsWith("Left", StringComparison.Ordinal))
        {
            throw p.Error("mirror", "only a piece on a left bone can be mirrored to the right");
        }

        // A piece hangs on one bone of a body under two units tall: it is no bigger than that and stays near it.
        Vector3 size = p.RequireVector3("size", 1.5f);
        // One flat or negative axis is enough to reject the piece: (0.3, 0, 0.3) throws.
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            throw p.Error("size", "must be above 0 in each direction");
        }

        return new ClothingPiece(p.RequireText("name"), bone, mesh, size, p.OptionalVector3("offset", Vector3.Zero, 1.5f),
            p.OptionalVector3("rotation", Vector3.Zero, 360f), ParseColor(p, "color", p.RequireText("color")), mirror);
    }

    private static Color ParseColor(ContentFile f, string field, string hex)
    {
        // Turns the parser's FormatException into a content error that carries the field's name.
        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException e)
        {
            throw f.Error(field, e.Message);
        }
    }
}
