/*
 * Stores the tile's tree instances in an array that may be longer than the number in use, with
 * treeCount marking the live part. Writes check prototype indices first, then store and raise
 * treesVersion; reads stop at treeCount.
 */
namespace Groundweave.Engine;

public sealed partial class TerrainData
{
    /// <summary>
    /// Grows but never shrinks: after setting 100 trees and then 40, the length stays 100 and
    /// entries 40 to 99 are leftovers.
    /// </summary>
    private TreeInstance[] treeList = [];
    private int treeCount;

    /// <summary>Number of tree instances.</summary>
    public int treeInstanceCount => treeCount;

    /// <summary>A copy of all tree instances; setting it replaces them all.</summary>
    public TreeInstance[] treeInstances
    {
        get => treeList.AsSpan(0, treeCount).ToArray();
        set
        {
            TreeInstance[] next = value ?? [];
            // Checks everything before the first write, so a bad index throws with the old trees
            // and version intact.
            for (int i = 0; i < next.Length; i++)
            {
                CheckPrototypeIndex(next[i], i);
            }

            if (treeList.Length < next.Length)
            {
                treeList = new TreeInstance[next.Length];
            }

            next.CopyTo(treeList, 0);
            treeCount = next.Length;
            treesVersion++;
        }
    }

    /// <summary>The tree instances without copying.</summary>
    /// <remarks>Valid until the next change of the tree instances.</remarks>
    public ReadOnlySpan<TreeInstance> TreeInstancesSpan => treeList.AsSpan(0, treeCount);

    public TreeInstance GetTreeInstance(int index)
    {
        CheckTreeIndex(index);
        return treeList[index];
    }

    public void SetTreeInstance(int index, TreeInstance instance)
    {
        CheckTreeIndex(index);
        CheckPrototypeIndex(instance, index);
        treeList[index] = instance;
        treesVersion++;
    }

    private void CheckTreeIndex(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        if ((uint)index >= (uint)treeCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The terrain has {treeCount} tree instances.");
        }
    }

    /// <summary>
    /// With no prototypes every instance is rejected, so assign treePrototypes before the trees
    /// that use them.
    /// </summary>
    private void CheckPrototypeIndex(in TreeInstance instance, int index)
    {
        if ((uint)instance.prototypeIndex >= (uint)trees.Length)
        {
            throw new ArgumentException(
                $"Tree instance {index} uses prototype {instance.prototypeIndex} but the terrain has {trees.Length} tree prototypes.");
        }
    }
}
