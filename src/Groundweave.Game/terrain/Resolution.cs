using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A sample count per tile side: 33, 65, 129, 257, 513 or 1025.</summary>
public enum ResolutionEnum
{
    _33 = 0,
    _65 = 1,
    _129 = 2,
    _257 = 3,
    _513 = 4,
    _1025 = 5,
}

/// <summary>A map resolution kept as its enumerator and its sample count, always consistent once written.</summary>
[Serializable]
public struct Resolution
{
    private static readonly int[] counts = [33, 65, 129, 257, 513, 1025];

    [SerializeField]
    private ResolutionEnum _resolutionEnum;

    [SerializeField]
    private int _resolutionInt;

    public Resolution(ResolutionEnum value)
    {
        _resolutionEnum = default;
        _resolutionInt = 0;
        resolution = value;
    }

    /// <summary>Writing an unknown enumerator stores <see cref="ResolutionEnum._33"/>.</summary>
    public ResolutionEnum resolution
    {
        readonly get => _resolutionEnum;
        set
        {
            int v = (int)value;
            bool known = v is >= 0 and <= 5;
            _resolutionEnum = known ? value : ResolutionEnum._33;
            _resolutionInt = counts[known ? v : 0];
        }
    }

    /// <summary>Writing a count other than the six valid ones stores 33.</summary>
    public int resolutionInt
    {
        readonly get => _resolutionInt;
        set
        {
            int index = Array.IndexOf(counts, value);
            resolution = index >= 0 ? (ResolutionEnum)index : ResolutionEnum._33;
        }
    }

    /// <summary>Caps this resolution at <paramref name="maxAllowedResolution"/>.</summary>
    public void Max(Resolution maxAllowedResolution)
    {
        if (maxAllowedResolution.resolutionInt < resolutionInt)
        {
            resolutionInt = maxAllowedResolution.resolutionInt;
        }
    }

    /// <summary>Raises this resolution to at least <paramref name="minAllowedResolution"/>.</summary>
    public void Min(Resolution minAllowedResolution)
    {
        if (resolutionInt < minAllowedResolution.resolutionInt)
        {
            resolutionInt = minAllowedResolution.resolutionInt;
        }
    }

    public override readonly string ToString() => _resolutionInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
