using Corvane.Veyra.Scripts;
using Harness;
using Platform.Assets;
using Platform.Core;
using Sdk.Tests.Doubles;
using VeyraModule.Scripts;

namespace Sdk.Tests.StartUp;

/// <summary>
/// The production first scene over the repository's SDK content and the recording clients, with a small main scene
/// that counts its loads. The hub and the initializer can be built in either order.
/// </summary>
public sealed class FirstSceneFixture
{
    public const string MainScene = "Main";

    private readonly TestWorld _world;

    public FirstSceneFixture(TestWorld world, Action<ClientDoubles>? arrange = null, bool hubFirst = true, Action? installClients = null)
    {
        _world = world;
        Services.PlayerClients.Install(world);
        Clients = new ClientDoubles();
        arrange?.Invoke(Clients);
        installClients?.Invoke();
        SdkContent content = SdkContent.Load(RepositoryContent.Folder, AssetLibrary.Current);
        world.Engine.Scenes.Register(MainScene, _ =>
        {
            MainSceneLoads++;
            world.Create("GameRoot");
        });
        world.Engine.Scenes.Register(VeyraFirstScene.Name, _ =>
        {
            if (hubFirst)
            {
                VeyraFirstScene.CreateHub(content, AssetLibrary.Current);
                VeyraFirstScene.CreateInitializer(MainScene);
            }
            else
            {
                VeyraFirstScene.CreateInitializer(MainScene);
                VeyraFirstScene.CreateHub(content, AssetLibrary.Current);
            }

            VeyraFirstScene.CreateSplash(content);
        });
        ABTRConfig.RCManager.FetchingCompleted += fresh => Completions.Add((fresh, world.Clock.RealSeconds));
        VeyraInitializer.MainSceneLoaded += () => AnnouncedAt = world.Clock.RealSeconds;
    }

    /// <summary>The repository's content folder.</summary>

    /// <summary>The recording clients, unless the test installed others.</summary>
    public ClientDoubles Clients { get; }

    public int MainSceneLoads { get; private set; }

    /// <summary>Clock seconds at which the main scene was announced.</summary>
    public double? AnnouncedAt { get; private set; }

    /// <summary>Every <c>FetchingCompleted</c>, with the clock seconds it came at.</summary>
    public List<(bool Fresh, double At)> Completions { get; } = [];

    public FirstSceneFixture Boot()
    {
        _world.Engine.Scenes.Boot(VeyraFirstScene.Name);
        return this;
    }

    public void RunUntilAnnounced(float maxSeconds = 5f) => _world.RunUntil(() => AnnouncedAt is not null, maxSeconds, "main scene announced");

}
