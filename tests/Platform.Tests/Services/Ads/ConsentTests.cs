/*
 * Checks the consent dialog from its opening to the stored answer. Tapping a button sets the
 * answer and closes the dialog at once, while the dismissal callback arrives in a later frame. The
 * answer is kept in ads/consent.json under the data directory and is read when a service is
 * constructed, so the restart and damage tests bring their own directory and delete it themselves.
 */
using Platform.Services.Ads.Local.Overlay;

namespace Platform.Tests.Services.Ads;

/// <summary>The consent dialog and the answer kept under the data directory.</summary>
public sealed class ConsentTests
{
    [Fact]
    public void Asking_twice_shows_one_dialog_and_its_answer_gives_one_dismissal_after_the_click()
    {
        using var ads = new AdsWorld();
        ads.Start();
        ads.ClearJournal();

        ads.Service.ShowConsentDialog();
        ads.Service.ShowConsentDialog();
        ads.World.Step();
        ConsentDialogView dialog = ads.Service.ConsentDialog!;
        Assert.Single(ads.Service.Overlay.SceneObject.GetComponentsInChildren<ConsentDialogView>(), d => d.IsOpen);
        Assert.False(ads.Service.HasUserConsent);

        ads.Tap(dialog.AcceptButton);
        // The journal is still empty right after the tap, though the answer already counts. Code
        // that listens for the dismissal can therefore rely on HasUserConsent.
        Assert.Empty(ads.Journal);
        Assert.True(ads.Service.HasUserConsent);
        Assert.Null(ads.Service.ConsentDialog);
        ads.World.Step(3);

        Assert.Equal(["ConsentDialogDismissed"], ads.Journal);
    }

    [Fact]
    public void Game_time_stands_still_while_the_dialog_asks_and_moves_again_once_it_is_answered()
    {
        using var ads = new AdsWorld();
        ads.Start();
        ads.Service.ShowConsentDialog();
        ads.World.Step();
        float askedAt = ads.World.Now;

        // Frames go on while the dialog is open, yet the game clock must read exactly the same
        // after 30 of them.
        ads.World.Step(30);
        Assert.Equal(askedAt, ads.World.Now);

        ads.Tap(ads.Service.ConsentDialog!.DeclineButton);
        ads.World.Step(30);
        Assert.True(ads.World.Now > askedAt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_is_read_back_after_a_restart(bool accept)
    {
        // Passing a directory in keeps the first world from deleting it on Dispose, so the second
        // one finds the answer.
        string data = Path.Combine(Path.GetTempPath(), "ads-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new AdsWorld(dataDirectory: data))
            {
                first.Service.ShowConsentDialog();
                first.World.Step();
                first.Tap(accept ? first.Service.ConsentDialog!.AcceptButton : first.Service.ConsentDialog!.DeclineButton);
            }

            using var second = new AdsWorld(dataDirectory: data);
            Assert.Equal(accept, second.Service.HasUserConsent);
            // Also checked for a refusal, where HasUserConsent alone would look the same as never
            // having been asked. It shows too that no other file is left behind.
            Assert.Equal(["consent.json"], Directory.GetFiles(Path.Combine(data, "ads")).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The first text is cut off and is not valid JSON; the second is valid but holds a string
    /// where a boolean belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"hasUserConsent\": tr")]
    [InlineData("{\"hasUserConsent\": \"yes\"}")]
    public void A_damaged_answer_is_set_aside_with_an_error_and_the_player_counts_as_not_asked(string damaged)
    {
        string data = Path.Combine(Path.GetTempPath(), "ads-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "ads"));
        // The file has to be in place before AdsWorld is built. No frame is stepped afterwards, so
        // the error must come from construction.
        File.WriteAllText(Path.Combine(data, "ads", "consent.json"), damaged);
        try
        {
            using var ads = new AdsWorld(dataDirectory: data);

            Assert.False(ads.Service.HasUserConsent);
            Assert.Contains(ads.World.Errors, e => e.Contains("stored consent answer could not be read", StringComparison.Ordinal));
            string aside = Assert.Single(Directory.GetFiles(Path.Combine(data, "ads")));
            Assert.StartsWith("consent.json.damaged-", Path.GetFileName(aside), StringComparison.Ordinal);
            Assert.Equal(damaged, File.ReadAllText(aside));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
