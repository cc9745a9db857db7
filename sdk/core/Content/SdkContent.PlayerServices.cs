/*
 * Reads and checks the rating and language-name files when SdkContent.Load calls
 * LoadPlayerServices, then registers each result under its path without ".json". The registered
 * delegates return the objects built here, so the files are not read again.
 */
using Corvane.Veyra.Services;
using Platform.Assets;

namespace Corvane.Veyra.Scripts;

/// <summary>
/// The player services' assets: "sdk/RatingSystemConfig.json" (the rating prompt's "appleAppID") and
/// "sdk/LocalizedNames.json" (one name per system language).
/// </summary>
public sealed partial class SdkContent
{
    public const string RatingSystemConfigPath = "sdk/RatingSystemConfig";
    public const string LocalizedNamesPath = "sdk/LocalizedNames";

    private static void LoadPlayerServices(string contentRoot, AssetLibrary library)
    {
        // Both files are read before either is registered, so a fault in one leaves neither in the
        // library.
        RatingSystemConfig rating = ReadRating(SdkContentFile.Open(contentRoot, RatingSystemConfigPath + ".json"));
        LocalizedNames names = ReadNames(SdkContentFile.Open(contentRoot, LocalizedNamesPath + ".json"));
        library.Register(RatingSystemConfigPath, () => rating);
        library.Register(LocalizedNamesPath, () => names);
    }

    private static RatingSystemConfig ReadRating(SdkContentFile file)
    {
        file.Only("appleAppID");
        // An empty app ID is accepted, but the field must be present and be a text.
        return new RatingSystemConfig { appleAppID = file.String("appleAppID", allowEmpty: true) };
    }

    private static LocalizedNames ReadNames(SdkContentFile file)
    {
        file.Only("_localizedNames");
        var names = new LocalizedNames();
        foreach (SdkContentFile entry in file.ObjectArray("_localizedNames"))
        {
            entry.Only("SystemLanguage", "Name");
            string language = entry.String("SystemLanguage");
            // Checks the form only: "EN" and "eng" fail, while any two lower-case ASCII letters
            // pass.
            if (language.Length != 2 || !language.All(char.IsAsciiLetterLower))
            {
                throw entry.Error("SystemLanguage", "must be a two-letter ISO 639-1 code in lower case, such as \"en\"");
            }

            // Relies on GetName giving null for a language not yet set.
            if (names.GetName(language) is not null)
            {
                throw entry.Error("SystemLanguage", $"repeats \"{language}\"; a language has one name");
            }

            names.SetName(language, entry.String("Name"));
        }

        return names;
    }
}
