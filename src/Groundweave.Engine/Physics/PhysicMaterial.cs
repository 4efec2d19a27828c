namespace Groundweave.Engine;

/// <summary>How the values of two touching materials are combined.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Friction and bounciness of a collider's surface.</summary>
/// <remarks>
/// The solver keeps one friction and one restitution per body and a contact takes the larger of the two bodies' values,
/// so every pair combines as <see cref="PhysicMaterialCombine.Maximum"/>; a body with several colliders uses the largest
/// values among them. The combine fields are kept as designer data. Static friction is folded into dynamic friction
/// (the larger of the two is used).
/// </remarks>
public sealed class PhysicMaterial
{
    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name) => this.name = name;

    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    /// <summary>The coefficient handed to the solver: the larger friction, never negative.</summary>
    internal float SolverFriction => MathF.Max(0f, MathF.Max(dynamicFriction, staticFriction));

    /// <summary>The restitution handed to the solver, within 0 to 1.</summary>
    internal float SolverRestitution => Math.Clamp(bounciness, 0f, 1f);
}
