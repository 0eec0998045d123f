/*
 * Packs layers into one int that converts to and from LayerMask implicitly, while name lookups go
 * to Layers.
 */
namespace Wriggle.Engine.Physics;

/// <summary>A set of physics layers, one bit per layer.</summary>
public struct LayerMask
{
    public int value;
    public LayerMask(int value) => this.value = value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    /// <summary>
    /// C# uses only the low five bits of the shift count, so layer 32 tests bit 0.
    /// </summary>
    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            // Unknown names give -1 and add nothing; layers 0 and 3 give 1 | 8 = 9.
            int l = Layers.NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);
}
