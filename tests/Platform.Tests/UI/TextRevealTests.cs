/*
 * Follows one text reveal from hidden to partly shown, then a restart by a second Show, moving
 * time with RunFor between checks.
 */
using Harness;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class TextRevealTests
{
    [Fact]
    public void Reveal_sets_the_whole_text_uncovers_it_at_its_pace_and_a_new_show_restarts()
    {
        using var w = new TestWorld();
        Text text = w.Add<Text>("caption");
        TextReveal reveal = text.SceneObject.AddComponent<TextReveal>();
        reveal.CharactersPerSecond = 10f;
        int revealed = 0;
        reveal.Revealed += () => revealed++;
        w.Step();

        reveal.Show("Hello, world");
        Assert.Equal("Hello, world", text.Value);
        Assert.Equal(string.Empty, text.VisibleText);
        Assert.True(reveal.IsRevealing);

        // Ten characters a second for 0.5 s uncovers five, the length of "Hello".
        w.RunFor(0.5f);
        Assert.Equal("Hello", text.VisibleText);

        reveal.Show("Bye");
        Assert.Equal(string.Empty, text.VisibleText);
        w.RunFor(0.1f);
        Assert.Equal("B", text.VisibleText);
        w.RunFor(0.3f);
        Assert.False(reveal.IsRevealing);
        Assert.Equal("Bye", text.VisibleText);
        // The first text was cut off at 5 of 12 characters, so only "Bye" counts.
        Assert.Equal(1, revealed);
    }
}
