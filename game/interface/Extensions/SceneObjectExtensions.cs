/*
 * Fetches a component from a scene object, adding it when absent, and reports failure through an
 * exception whose constructors write to the error log themselves.
 */
using Platform.Core;
using Platform.Diagnostics;

namespace Utilities;

/// <summary>Raised when a component can be neither found nor added.</summary>
public sealed class ComponentMissingException : Exception
{
    public const string DefaultMessage = "Component not found and couldn't be applied.";

    public ComponentMissingException()
        : base(DefaultMessage)
    {
        // Logging happens on construction, so creating the exception leaves a log entry even if it
        // is never thrown.
        Log.Error(DefaultMessage);
    }

    public ComponentMissingException(string message)
        : base(message)
    {
        Log.Error(DefaultMessage);
    }

    public ComponentMissingException(string message, Exception innerException)
        : base(message, innerException)
    {
        Log.Error(DefaultMessage);
    }
}

public static class SceneObjectExtensions
{
    /// <summary>The object's <typeparamref name="T"/>, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        T? existing = sceneObject.GetComponent<T>();
        if (existing is not null)
        {
            return existing;
        }

        try
        {
            sceneObject.AddComponent<T>();
        }
        catch (InvalidOperationException e)
        {
            // Translates only InvalidOperationException, keeping it as the inner exception; other
            // exceptions reach the caller unchanged.
            throw new ComponentMissingException(ComponentMissingException.DefaultMessage, e);
        }

        // Looks the component up again instead of relying on the add, so an add that left nothing
        // behind ends in an exception, never a null result.
        return sceneObject.GetComponent<T>() ?? throw new ComponentMissingException();
    }
}

/// <summary>The scene-object operations as plain static functions.</summary>
public static class SceneObjectExtensionsHandler
{
    public static T GetOrAddComponent<T>(SceneObject sceneObject)
        where T : Component, new() => sceneObject.GetOrAddComponent<T>();
}
