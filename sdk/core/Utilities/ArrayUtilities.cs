namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>Distinct merges of arrays, by the element type's default equality, in order of first occurrence.</summary>
public static class ArrayUtilities
{
    public static T[] MergeDistinctAsNew<T>(T[] thisArray, T[] otherArray)
    {
        ArgumentNullException.ThrowIfNull(thisArray);
        ArgumentNullException.ThrowIfNull(otherArray);
        return [.. thisArray.Concat(otherArray).Distinct()];
    }

    /// <summary>The same merge, written back into the caller's array reference.</summary>
    public static void MergeDistinct<T>(ref T[] thisArray, T[] newValueSet)
    {
        T[] merged = MergeDistinctAsNew(thisArray, newValueSet);
        Array.Resize(ref thisArray, merged.Length);
        merged.CopyTo(thisArray, 0);
    }
}
