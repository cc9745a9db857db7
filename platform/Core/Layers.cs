namespace Platform.Core;

/// <summary>Named physics and rendering layers. Names are registered on first use and keep their number for the run.</summary>
public static class Layers
{
    public const int Default = 0;
    private static readonly object Gate = new();
    private static readonly List<string> Names = ["Default"];

    /// <summary>The number of a layer name, registering the name if it is new (at most 32 layers).</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            int index = Names.IndexOf(name);
            if (index >= 0)
            {
                return index;
            }

            if (Names.Count >= 32)
            {
                throw new InvalidOperationException($"No room for layer '{name}': 32 layers are in use");
            }

            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static string LayerToName(int layer)
    {
        lock (Gate)
        {
            return layer >= 0 && layer < Names.Count ? Names[layer] : string.Empty;
        }
    }

    /// <summary>A bit mask with the bits of the named layers set.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            mask |= 1 << NameToLayer(n);
        }

        return mask;
    }

    public const int Everything = ~0;
}

/// <summary>Tags the game filters on.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
