/*
 * Checks that the static preferences facade works with no store installed, passes calls on to one
 * once it is set, and forgets it on reset.
 */
using Platform.Preferences;
using Facade = Platform.Preferences.Preferences;

namespace Platform.Tests.Preferences;

/// <summary>
/// The facade is shared by the whole process, so these tests must not run beside others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PreferencesFacadeGroup
{
    public const string Name = "Preferences facade";
}

[Collection(PreferencesFacadeGroup.Name)]
public sealed class PreferencesFacadeTests : IDisposable
{
    public PreferencesFacadeTests() => Facade.Reset();

    public void Dispose() => Facade.Reset();

    [Fact]
    public void WorksBeforeAnyStoreIsInstalledAndForwardsAfterwards()
    {
        Facade.SetInt("early", 3);
        Facade.Flush();
        Assert.Equal(3, Facade.GetInt("early"));

        var store = new MemoryPreferenceStore();
        Facade.Use(store);
        Facade.SetString("k", "v");
        Facade.SetFloat("f", 1.5f);

        Assert.Equal("v", store.GetString("k"));
        Assert.Equal(1.5f, store.GetFloat("f"));
        // Values written before Use are not carried over to the new store.
        Assert.Equal(0, Facade.GetInt("early"));

        Facade.Reset();
        Assert.Equal("", Facade.GetString("k"));
    }
}
