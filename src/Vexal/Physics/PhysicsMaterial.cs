namespace Vexal;

/// <summary>How the values of two touching materials are combined into one.</summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Multiply = 1,
    Minimum = 2,
    Maximum = 3,
}

/// <summary>
/// The surface of a collider: friction (0 = ice, 1 = rubber-like) and bounciness (0 = no bounce, 1 = no
/// energy lost). Each collider holds its own copy, so changing one collider's material leaves the others alone.
/// </summary>
[Serializable]
public sealed class PhysicsMaterial
{
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    internal static readonly PhysicsMaterial Default = new();

    /// <summary>
    /// Combines one value of two materials. When their modes differ the stronger mode decides, in the order
    /// Average, Minimum, Multiply, Maximum.
    /// </summary>
    public static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB)
    {
        var mode = Strength(modeA) >= Strength(modeB) ? modeA : modeB;
        return mode switch
        {
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    private static int Strength(PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => 1,
        PhysicsMaterialCombine.Multiply => 2,
        PhysicsMaterialCombine.Maximum => 3,
        _ => 0,
    };
}
