namespace Corvane.Veyra.Production;

/// <summary>Authentication of the hosted services; this game signs nobody in, so it only records that it was started.</summary>
public sealed class FirebaseAuthManager
{
    private static Action<bool>? _authenticationResulted;

    public static bool IsInited { get; private set; }

    /// <summary>Never raised in this game.</summary>
    public static event Action<bool>? AuthenticationResulted
    {
        add => _authenticationResulted += value;
        remove => _authenticationResulted -= value;
    }

    /// <summary>The signed-in user's id; nobody signs in in this game.</summary>
    public static string? User => null;

    public void Initialize() => IsInited = true;

    internal static void Reset()
    {
        IsInited = false;
        _authenticationResulted = null;
    }
}

/// <summary>The hosted document store; nothing in this game reads documents from it.</summary>
public sealed class FirestoreManager
{
    public void Initialize()
    {
    }

    /// <summary>Answers nothing: <paramref name="onValuesReceived"/> is never called.</summary>
    public void GetDocumentFromFireStore(string collection, string document, string documentIdentifier, Action<Dictionary<string, object>> onValuesReceived, bool forceServer)
    {
    }
}

/// <summary>Push messaging of the hosted services; this platform has none to set up.</summary>
public sealed class FCMManager
{
    public void Initialize()
    {
    }
}
