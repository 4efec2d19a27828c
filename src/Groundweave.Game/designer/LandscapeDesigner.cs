using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The live landscape designer's model: the values being edited, their undo history, presets, and applying them to the terrain.</summary>
/// <remarks>
/// Main thread. A front end edits <see cref="values"/> and calls <see cref="Commit"/> when an edit is finished (a slider let go,
/// a field left); the change is recorded for undo and applied by <see cref="LandscapeDesignerHost"/> at its next Update, so the
/// terrain never changes in the middle of a drawn frame. Applying runs the terrain's start-up guard over every value
/// (<see cref="Groundweave.ValidateDesignerValues"/>), and the panel then shows the values the land was built from.
/// </remarks>
public sealed class LandscapeDesigner
{
    public const int UndoDepth = 50;

    private readonly List<LandscapePreset> undo = [];
    private readonly List<LandscapePreset> redo = [];
    private readonly List<string> notes = [];
    private readonly LandscapePreset gameLandscape;
    /// <summary>The values after every committed change, applied or still queued.</summary>
    private LandscapePreset applied;

    /// <summary>The values the terrain holds now.</summary>
    private LandscapePreset onTerrain;
    private LandscapePreset? pending;

    public LandscapeDesigner(Groundweave terrain)
    {
        this.terrain = terrain ?? throw new ArgumentNullException(nameof(terrain));
        applied = LandscapePreset.Capture(terrain);
        onTerrain = applied;
        gameLandscape = applied.Clone();
        values = applied.Clone();
    }

    /// <summary>The designer of the landscape scene running now, or null outside one.</summary>
    public static LandscapeDesigner? Active { get; internal set; }

    public Groundweave terrain { get; }

    /// <summary>The values the panel edits; they reach the terrain only through <see cref="Commit"/>.</summary>
    public LandscapePreset values { get; private set; }

    /// <summary>Whether the panel is shown.</summary>
    public bool open { get; set; }

    /// <summary>What the last change reported: values put into bounds or order, a preset saved or not loaded.</summary>
    public IReadOnlyList<string> messages => notes;

    public bool canUndo => undo.Count > 0;

    public bool canRedo => redo.Count > 0;

    /// <summary>True while a committed change waits to be applied.</summary>
    public bool applyPending => pending is not null;

    /// <summary>The world code of the values as applied: the game's landscape with the current seed, or the saved preset they match.</summary>
    public WorldCode? CurrentCode { get; private set; } = WorldSelection.Current;

    /// <summary>Validates the edited values and, when they differ from the applied ones, records the change and queues it.</summary>
    public void Commit()
    {
        notes.Clear();
        LandscapeLimits.Validate(values, notes);
        if (values.SameValues(applied))
        {
            return;
        }

        Push(undo, applied);
        redo.Clear();
        Queue(values.Clone());
    }

    public void Undo() => Step(undo, redo);

    public void Redo() => Step(redo, undo);

    /// <summary>Back to the values the scene started with.</summary>
    public void ResetToGameLandscape()
    {
        values = gameLandscape.Clone();
        Commit();
    }

    /// <summary>Saves the edited values as a preset called <paramref name="name"/>; its world code then names exactly this landscape.</summary>
    public void SavePreset(string name)
    {
        notes.Clear();
        LandscapeLimits.Validate(values, notes);
        LandscapePreset copy = values.Clone();
        copy.name = name.Trim();
        string? error = LandscapePresets.Save(copy);
        if (error is not null)
        {
            notes.Add(error);
            return;
        }

        WorldCode code = new(copy.Fingerprint(), 0UL);
        notes.Add($"Saved \"{copy.name}\" in {LandscapePresets.Folder}; its world code is {code}.");
        if (copy.SameValues(applied))
        {
            CurrentCode = code;
        }
    }

    /// <summary>Loads a saved preset into the editor and applies it as one change.</summary>
    public void LoadPreset(string name)
    {
        LandscapePreset? p = LandscapePresets.Load(name, out string? error);
        if (p is null)
        {
            notes.Clear();
            notes.Add(error ?? "The preset could not be read.");
            return;
        }

        values = p;
        Commit();
    }

    /// <summary>Applies the queued change, if any: the terrain takes the values and regenerates its tiles. Called by the host's Update.</summary>
    public void ApplyPending()
    {
        if (pending is null)
        {
            return;
        }

        LandscapePreset next = pending;
        bool rebuild = next.ChangesGrid(onTerrain);
        pending = null;
        next.ApplyTo(terrain);

        // The terrain's own guard, the one its start-up runs: every value into its bounds, with a line for each it moved.
        notes.AddRange(terrain.ValidateDesignerValues());
        terrain.RegenerateAfterChange(rebuild);

        // The terrain's own start-up rules run again and may settle a value differently (a kind's spacing taken from its
        // model, say); the panel shows what the land is built from.
        LandscapePreset effective = LandscapePreset.Capture(terrain);
        onTerrain = effective;
        if (!effective.SameValues(next) && pending is null)
        {
            applied = effective;
            values = effective.Clone();
        }

        CurrentCode = FindCode(effective);
    }

    private void Step(List<LandscapePreset> from, List<LandscapePreset> to)
    {
        if (from.Count == 0)
        {
            return;
        }

        notes.Clear();
        LandscapePreset target = from[^1];
        from.RemoveAt(from.Count - 1);
        Push(to, applied);
        values = target.Clone();
        Queue(target);
    }

    private void Queue(LandscapePreset next)
    {
        pending = next;
        applied = next;
    }

    private static void Push(List<LandscapePreset> stack, LandscapePreset p)
    {
        stack.Add(p.Clone());
        if (stack.Count > UndoDepth)
        {
            stack.RemoveAt(0);
        }
    }

    private WorldCode? FindCode(LandscapePreset p)
    {
        if (p.SameValues(gameLandscape))
        {
            return WorldSelection.Current;
        }

        uint fingerprint = p.Fingerprint();
        return LandscapePresets.Find(fingerprint) is not null ? new WorldCode(fingerprint, 0UL) : null;
    }
}
