namespace Vexal;

/// <summary>The table of layer names and numbers (0 to 31). "UI" and "Game" are predefined.</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] s_names = new string[Count];

    static Layers()
    {
        Define(0, "Default");
        Define(1, "TransparentFX");
        Define(2, "Ignore Raycast");
        Define(4, "Water");
        Define(5, "UI");
        Define(8, "Game");
    }

    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..{Count - 1}.");
        lock (s_names)
            s_names[layer] = name;
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_names)
            return Array.IndexOf(s_names, name);
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    /// <summary>A bit mask with the named layers set; unknown names are skipped.</summary>
    public static int GetMask(params string[] names) =>
        names.Select(NameToLayer).Where(l => l >= 0).Aggregate(0, (mask, l) => mask | (1 << l));
}
