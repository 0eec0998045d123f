namespace Wriggle.Engine.Physics;

/// <summary>The 32 physics layers: their names and which pairs collide (the collision matrix).</summary>
public static class Layers
{
    public const int Count = 32;
    static readonly string[] names = new string[Count];
    static readonly uint[] matrix = new uint[Count];

    /// <summary>Bumped whenever the collision matrix changes, so the physics can look at its solids again.</summary>
    public static int matrixVersion { get; private set; }

    static Layers() => Reset();

    /// <summary>All layers unnamed but 0 ("Default"); every pair collides.</summary>
    public static void Reset()
    {
        for (int i = 0; i < Count; i++) { names[i] = ""; matrix[i] = 0xFFFFFFFFu; }
        names[0] = "Default";
        matrixVersion++;
    }

    public static void SetName(int layer, string name) => names[layer] = name;

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == name && name.Length > 0) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Count ? names[layer] : "";

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        else { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        matrixVersion++;
    }

    public static bool Collide(int a, int b) => (matrix[a] & (1u << b)) != 0;

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public static int CollisionMask(int layer) => (int)matrix[layer];
}
