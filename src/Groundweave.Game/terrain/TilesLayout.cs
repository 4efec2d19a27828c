using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The chosen square tile grid.</summary>
public enum LayoutEnum
{
    _1x1 = 0,
    _3x3 = 1,
    _5x5 = 2,
    _7x7 = 3,
    _9x9 = 4,
    _11x11 = 5,
}

/// <summary>Size of the tile grid; the counts follow from <see cref="layout"/> when it is written.</summary>
[Serializable]
public struct TilesLayout
{
    [SerializeField]
    private LayoutEnum _layout;

    [SerializeField]
    private int _horizontal;

    [SerializeField]
    private int _vertical;

    [SerializeField]
    private int _total;

    /// <summary>Writing a known layout sets the counts to its odd side; any other value gives a single tile.</summary>
    public LayoutEnum layout
    {
        get => _layout;
        set
        {
            _layout = value;
            int v = (int)value;
            int side = v is >= 0 and <= 5 ? 2 * v + 1 : 1;
            _horizontal = side;
            _vertical = side;
            _total = side * side;
        }
    }

    /// <summary>Tiles along x.</summary>
    public readonly int horizontal => _horizontal;

    /// <summary>Tiles along z.</summary>
    public readonly int vertical => _vertical;

    public readonly int total => _total;
}
