using Platform.Core;

/// <summary>
/// Gives one component type a global access point. The instance must already exist among the loaded objects (or be
/// instantiated by someone else); nothing is created here. A destroyed instance is forgotten and the search is made
/// again, so a component that is rebuilt with each level is found anew.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The live instance of <typeparamref name="T"/>, inactive ones included, or null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is { IsAlive: true } cached && Engine.HasCurrent && ReferenceEquals(cached.Engine, Engine.Current))
            {
                return cached;
            }

            _instance = Engine.HasCurrent ? Engine.Current.FindFirst<T>(includeInactive: true) : null;
            return _instance;
        }
    }
}
