using Harness;
using Platform.Services.Events;
using Platform.Services.Social;

namespace Platform.Tests.Services.Social;

/// <summary>A test world with the local social service over the default 540x960 screen and a data directory of its own.</summary>
internal sealed class SocialWorld : IDisposable
{
    private readonly bool _ownsDirectory;

    public SocialWorld(SignInAnswer signIn = SignInAnswer.Accept, string? dataDirectory = null)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "social-tests-" + Guid.NewGuid().ToString("N"));
        Service = new LocalSocialService(World.Engine, new SocialSettings { SignIn = signIn, AnswerDelaySeconds = 0.1 }, DataDirectory, Events);
    }

    public TestWorld World { get; } = new();

    public MemoryEventStore Events { get; } = new();

    public LocalSocialService Service { get; }

    public string DataDirectory { get; }

    /// <summary>Asks for a sign-in and waits for its answer.</summary>
    public bool SignIn()
    {
        bool? answer = null;
        Service.Authenticate(a => answer = a);
        World.RunUntil(() => answer is not null, 2f, "the sign-in answer");
        return answer!.Value;
    }

    /// <summary>Runs <paramref name="report"/> with a callback and waits for its answer.</summary>
    public bool Report(Action<Action<bool>> report)
    {
        bool? sent = null;
        report(s => sent = s);
        World.RunUntil(() => sent is not null, 2f, "the report's answer");
        return sent!.Value;
    }

    public IEnumerable<string> Recorded => Events.Records.Where(r => r.Kind == LocalSocialService.RecordKind)
        .Select(r => string.Join(' ', [r.Name, .. r.Parameters.Select(p => $"{p.Key}={p.Value}")]));

    public void Dispose()
    {
        World.Dispose();
        if (_ownsDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }
}
