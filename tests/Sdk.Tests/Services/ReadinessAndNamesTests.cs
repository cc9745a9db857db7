/*
 * Checks that notification readiness reaches listeners whenever they subscribe, and that localised
 * names keep one entry per language, both when set in code and when loaded from the content
 * folder. The loading tests work on a temporary copy of the content, in which only the names file
 * is replaced.
 */
using Corvane.Veyra;
using Corvane.Veyra.Scripts;
using Corvane.Veyra.Services;
using Harness;
using Platform.Assets;
using Sdk.Tests.StartUp;

namespace Sdk.Tests.Services;

/// <summary>Notification readiness and the localised names.</summary>
public sealed class ReadinessAndNamesTests
{
    [Fact]
    public void Notification_readiness_reaches_an_early_listener_when_announced_and_a_late_one_at_once()
    {
        using TestWorld w = SdkWorld.Create();
        var heard = new List<string>();
        NotificationManager.Initialized += () => heard.Add("early");
        Assert.False(NotificationManager.IsInitialized);
        // Subscribing alone must not call the listener while readiness is still to be announced.
        Assert.Empty(heard);

        Veyra.NotificationManager.Initialize();
        NotificationManager.Initialized += () => heard.Add("late");

        Assert.True(NotificationManager.IsInitialized);
        // The exact list also proves that the late subscription did not call the early listener a
        // second time.
        Assert.Equal(["early", "late"], heard);
    }

    [Theory]
    // a new language is added
    [InlineData("tr", "Oksijen", "tr=Oksijen;en=Oxygen Dash")]
    // a known language is renamed, not added twice
    [InlineData("en", "Air Dash", "en=Air Dash")]
    // the language is matched whatever its case
    [InlineData("EN", "Air Dash", "en=Air Dash")]
    // an empty name removes the entry
    [InlineData("en", "", "en=")]
    // removing a language without an entry changes nothing
    [InlineData("de", "", "en=Oxygen Dash;de=")]
    public void Setting_a_name_adds_replaces_or_removes_the_languages_one_entry(string language, string name, string expected)
    {
        // Each row starts from this single English entry, so a row's expected text lists what is
        // left of it as well.
        var names = new LocalizedNames();
        names.SetName("en", "Oxygen Dash");

        names.SetName(language, name);

        // Each pair is a language and its name, and nothing after "=" stands for no entry: "en="
        // expects GetName("en") to give null.
        foreach (string pair in expected.Split(';'))
        {
            string[] kv = pair.Split('=');
            Assert.Equal(kv[1].Length == 0 ? null : kv[1], names.GetName(kv[0]));
        }

        // Upper-casing exposes entries that differ only in case: "en" beside "EN" would be two
        // entries but one distinct language.
        Assert.Equal(names._localizedNames.Count, names._localizedNames.Select(e => e.SystemLanguage.ToUpperInvariant()).Distinct().Count());
    }

    [Theory]
    // the shipped file
    [InlineData(null, null)]
    // two names for one language
    [InlineData("{ \"_localizedNames\": [ { \"SystemLanguage\": \"en\", \"Name\": \"A\" }, { \"SystemLanguage\": \"en\", \"Name\": \"B\" } ] }", "_localizedNames[1].SystemLanguage")]
    // a language that is not a two-letter code
    [InlineData("{ \"_localizedNames\": [ { \"SystemLanguage\": \"English\", \"Name\": \"A\" } ] }", "_localizedNames[0].SystemLanguage")]
    // an entry without a name
    [InlineData("{ \"_localizedNames\": [ { \"SystemLanguage\": \"en\" } ] }", "_localizedNames[0].Name")]
    public void The_names_file_is_read_with_one_name_per_language(string? json, string? field)
    {
        using TestWorld w = SdkWorld.Create();
        string root = Directory.CreateTempSubdirectory("sdk-content-").FullName;
        w.OnDispose(() => Directory.Delete(root, recursive: true));
        // The copy comes first so that the test's names file replaces the shipped one, and the
        // rest of the content stays valid.
        FirstSceneTests.CopyContent(root);
        if (json is not null)
        {
            File.WriteAllText(Path.Combine(root, "sdk", "LocalizedNames.json"), json);
        }

        var library = new AssetLibrary();
        if (field is null)
        {
            SdkContent.Load(root, library);
            Assert.Equal("Oxygen Dash", library.Load<LocalizedNames>(SdkContent.LocalizedNamesPath)!.GetName("en"));
            return;
        }

        SdkContentException e = Assert.Throws<SdkContentException>(() => SdkContent.Load(root, library));
        // The field path counts entries from zero and points at the offending one: of two "en"
        // entries the second, index 1, is reported.
        Assert.Equal(("sdk/LocalizedNames.json", field), (e.File, e.Field));
    }
}
