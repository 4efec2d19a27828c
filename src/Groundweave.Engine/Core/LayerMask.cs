/*
 * Holds a set of up to 32 layers in one int and keeps the shared table of layer names. The
 * implicit conversions let a mask stand in for a plain int. SetLayerName writes to the static
 * table that NameToLayer, LayerToName and GetMask read, so a user layer must be named before it is
 * looked up by that name.
 */
namespace Groundweave.Engine;

/// <summary>A set of layers as bits; layer n is bit n.</summary>
public struct LayerMask
{
    private static readonly string[] names = CreateNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static LayerMask Everything => new(-1);

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static int NameToLayer(string layerName) => Array.IndexOf(names, layerName);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>
    /// Names that match no layer come back as -1 and are skipped, so they add no bits. "Water" and
    /// "UI" give 1 &lt;&lt; 4 | 1 &lt;&lt; 5, which is 48.
    /// </summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Names a user layer (8 to 31) so it can be found by name.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer < 8 || layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "User layers are 8 to 31.");
        }

        names[layer] = layerName;
    }

    private static string[] CreateNames()
    {
        var all = new string[32];
        Array.Fill(all, "");
        all[0] = "Default";
        all[1] = "TransparentFX";
        all[2] = "Ignore Raycast";
        all[4] = "Water";
        all[5] = "UI";
        return all;
    }
}
