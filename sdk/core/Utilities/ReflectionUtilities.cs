using System.Reflection;

namespace Corvane.Veyra.Scripts.Utilities;

public static class ReflectionUtilities
{
    /// <summary>The public instance fields of <paramref name="obj"/>'s run-time type, to read or write on it by name.</summary>
    public static FieldInfo[] GetFields(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
    }
}
