using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Turns the fingers a platform reports each frame into touches with phases, matched by finger id.</summary>
/// <remarks>
/// A platform only says which fingers are down now; a finger seen for the first time began, one that is gone ended
/// (reported once, at its last position). Main thread; nothing allocates after construction.
/// </remarks>
internal sealed class TouchTracker
{
    public const int MaxFingers = 10;

    private readonly int[] ids = new int[MaxFingers];
    private readonly Vec2[] positions = new Vec2[MaxFingers];
    private readonly int[] nextIds = new int[MaxFingers];
    private readonly Vec2[] nextPositions = new Vec2[MaxFingers];
    private int count;

    /// <summary>The fingers down in the last update.</summary>
    public int FingerCount => count;

    /// <summary>Adds this frame's touches to <paramref name="output"/>, given the fingers down now.</summary>
    /// <param name="fingerIds">Ids of the fingers down, one per point; extra points past <see cref="MaxFingers"/> and repeated ids are ignored.</param>
    /// <param name="fingerPositions">Their positions in pixels from the bottom-left corner, in the same order.</param>
    public void Update(ReadOnlySpan<int> fingerIds, ReadOnlySpan<Vec2> fingerPositions, List<Touch> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int points = Math.Min(fingerIds.Length, fingerPositions.Length);
        int nextCount = 0;
        for (int i = 0; i < points && nextCount < MaxFingers; i++)
        {
            int id = fingerIds[i];
            if (IndexOf(nextIds, nextCount, id) >= 0)
            {
                continue;
            }

            Vec2 position = fingerPositions[i];
            int previous = IndexOf(ids, count, id);
            if (previous < 0)
            {
                output.Add(new Touch(id, TouchPhase.Began, position));
            }
            else
            {
                Vec2 moved = position - positions[previous];
                TouchPhase phase = moved.x != 0f || moved.y != 0f ? TouchPhase.Moved : TouchPhase.Stationary;
                output.Add(new Touch(id, phase, position, moved));
            }

            nextIds[nextCount] = id;
            nextPositions[nextCount] = position;
            nextCount++;
        }

        for (int i = 0; i < count; i++)
        {
            if (IndexOf(nextIds, nextCount, ids[i]) < 0)
            {
                output.Add(new Touch(ids[i], TouchPhase.Ended, positions[i]));
            }
        }

        Array.Copy(nextIds, ids, nextCount);
        Array.Copy(nextPositions, positions, nextCount);
        count = nextCount;
    }

    private static int IndexOf(int[] array, int length, int id)
    {
        for (int i = 0; i < length; i++)
        {
            if (array[i] == id)
            {
                return i;
            }
        }

        return -1;
    }
}
