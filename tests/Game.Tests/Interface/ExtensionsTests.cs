/*
 * Covers the small helpers for lists, time spans, components and colours, and the cutout image's
 * material. Several helpers are called both as extensions and through their static handler class,
 * so both ways of calling must stay available. The list helpers draw on a shared random generator,
 * which makes the order of calls within a test part of what it checks. The tests open a world
 * first, apart from those for dates and colours, which need none.
 */
using Harness;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using Utilities;

namespace Game.Tests.Interface;

public sealed class ExtensionsTests
{
    private static readonly int[] Ten = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Fact]
    public void A_seeded_shuffle_repeats_and_a_zero_seed_goes_on_from_the_current_generator()
    {
        using TestWorld w = GameWorld.Create();
        // The seeded call also sets the state from which the next unseeded shuffle goes on.
        // Repeating the pair must therefore repeat both results, the second time with an explicit
        // 0 in place of the default. An extra random draw between the two calls would break the
        // match.
        List<int> first = Ten.ShuffleList(1901);
        List<int> thenContinued = Ten.ShuffleList();

        List<int> again = Ten.ShuffleList(1901);
        List<int> continuedAgain = Ten.ShuffleList(0);

        Assert.Equal(first, again);
        Assert.Equal(thenContinued, continuedAgain);
        Assert.NotEqual(first, thenContinued);
        // Sorted, the shuffle gives back 1 to 10, so nothing was lost or doubled.
        Assert.Equal(Ten, first.Order());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], Ten); // the list itself is unchanged
    }

    [Fact]
    public void Random_picks_take_the_front_of_a_shuffle_and_refuse_more_than_there_is()
    {
        using TestWorld w = GameWorld.Create();
        // Only three different values are present, so asking for three unique elements must return
        // exactly 1, 2 and 3 whatever the shuffle.
        int[] withRepeats = [1, 1, 2, 2, 3];

        Assert.Equal(3, Ten.GetRandomElements(3).Distinct().Count());
        Assert.Equal([1, 2, 3], withRepeats.GetRandomUniqueElements(3).Order());
        Assert.Equal(7, Ten.RemoveRandomElements(3).Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => Ten.GetRandomElements(11));
    }

    [Fact]
    public void LogList_writes_each_entry_in_brackets()
    {
        using TestWorld w = GameWorld.Create();
        string text = new[] { 1, 2 }.LogList();
        Assert.Equal("{[1], [2], EndList}", text);
        Assert.Contains(w.LogCapture.Entries, e => e.Message == text);
    }

    /// <summary>
    /// Smaller units are cut off, not rounded: 1 d 3 h 59 m 59 s stays "1d 3h". A zero in the
    /// second place is kept, as in "1h 0m", and a span under a minute still starts with "0m".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 59, "0m 59s")]
    [InlineData(0, 0, 4, 7, "4m 7s")]
    [InlineData(0, 2, 5, 9, "2h 5m")]
    [InlineData(1, 3, 59, 59, "1d 3h")]
    [InlineData(0, 1, 0, 0, "1h 0m")]
    public void FormatDate_names_the_two_largest_units(int days, int hours, int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).FormatDate());
        Assert.Equal(expected, DateExtensionsHandler.FormatDate(new TimeSpan(days, hours, minutes, seconds)));
    }

    private sealed class Marker : Component;

    [Fact]
    public void GetOrAddComponent_returns_the_existing_one_adds_a_missing_one_and_fails_on_a_destroyed_object()
    {
        using TestWorld w = GameWorld.Create();
        SceneObject o = w.Create("holder");
        Marker added = o.GetOrAddComponent<Marker>();
        Assert.Same(added, o.GetOrAddComponent<Marker>());
        Assert.Same(added, SceneObjectExtensionsHandler.GetOrAddComponent<Marker>(o));

        SceneObject gone = w.Create("gone");
        gone.Destroy();
        // A destroyed object gives both an exception and a logged error, and the log text is
        // compared word for word.
        Assert.Throws<ComponentMissingException>(() => gone.GetOrAddComponent<Marker>());
        Assert.Contains("Component not found and couldn't be applied.", w.Errors);
    }

    [Fact]
    public void Colour_copies_replace_one_channel()
    {
        // Four different channel values, so a helper that wrote to the wrong channel or mixed two
        // up would show.
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), c.A(0f));
        Assert.Equal(new Color(1f, 0.2f, 0.3f, 0.4f), c.R(1f));
        Assert.Equal(new Color(0.1f, 1f, 0.3f, 0.4f), ColorExtensionsHandler.G(c, 1f));
        Assert.Equal(new Color(0.1f, 0.2f, 1f, 0.4f), c.B(1f));
    }

    [Theory]
    [InlineData(false)] // drawing with the material every image shares
    [InlineData(true)] // with a material of its own, which a plain image shares
    public void A_cutout_image_renders_with_a_fresh_copy_of_its_material_comparing_not_equal_and_leaves_the_shared_one_alone(bool ownMaterial)
    {
        using TestWorld w = GameWorld.Create();
        CutoutMaskImage cutout = w.Add<CutoutMaskImage>("cutout");
        Image plain = w.Add<Image>("plain");
        if (ownMaterial)
        {
            var own = new Material("Overlay");
            // The comparison of 8 differs from the 6 expected on the copy, so the test can tell a
            // changed copy from a changed original.
            own.SetInt("_Stencil", 1);
            own.SetInt("_StencilComp", 8);
            cutout.Material = plain.Material = own;
        }

        Material shared = cutout.Material;
        // Read before MaterialForRendering, because that getter is what could alter the shared
        // material.
        int sharedComparison = shared.GetInt("_StencilComp");
        Material rendering = cutout.MaterialForRendering;

        Assert.NotSame(shared, rendering);
        // Each of the two reads makes its own copy, so the result cannot be compared by reference
        // or used as a lasting handle.
        Assert.NotSame(rendering, cutout.MaterialForRendering);
        Assert.Equal(6, rendering.GetInt("_StencilComp"));
        Assert.Equal((shared.Name, shared.GetInt("_Stencil")), (rendering.Name, rendering.GetInt("_Stencil")));
        Assert.Equal(sharedComparison, shared.GetInt("_StencilComp"));
        Assert.Same(shared, plain.MaterialForRendering);
    }
}
