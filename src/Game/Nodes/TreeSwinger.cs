using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Nodes;

/// <summary>One tree of a swaying group and the values drawn for it.</summary>
public sealed class SwingingTree
{
    public Transform tree;
    public float speedX;
    public float speedY;
    public float maxAngleX;
    public float maxAngleY;
    public float direction;

    public SwingingTree(Transform tree, float speedX, float speedY, float maxAngleX, float maxAngleY, float direction)
    {
        this.tree = tree;
        this.speedX = speedX;
        this.speedY = speedY;
        this.maxAngleX = maxAngleX;
        this.maxAngleY = maxAngleY;
        this.direction = direction;
    }
}

/// <summary>
/// Sways every direct child of its object like a tree in wind: each gets its own speed, amplitude and wind direction,
/// drawn around the settings when the component starts, and a world rotation from a sine of the game time every frame.
/// Speeds are radians of sine phase per second; angles are degrees.
/// </summary>
public sealed class TreeSwinger : Component
{
    // Speed settings
    public float swingSpeedX;
    public float swingSpeedRandomnessX;
    public float swingSpeedY;
    public float swingSpeedRandomnessY;

    // Angle settings
    public float swingMaxAngleX;
    public float swingMaxAngleRandomnessX;
    public float swingMaxAngleY;
    public float swingMaxAngleRandomnessY;

    // Direction settings
    public float direction;
    public float directionRandomness;

    /// <summary>Swing about the vertical axis instead of holding the wind direction.</summary>
    public bool enableYAxisSwinging;

    public readonly List<SwingingTree> trees = new();

    protected override void Start()
    {
        // The children are taken once; trees added later are not swayed.
        foreach (var child in Transform.Children)
        {
            var (speedX, speedY, maxX, maxY, dir) = Draw();
            trees.Add(new SwingingTree(child, speedX, speedY, maxX, maxY, dir));
        }
    }

    protected override void Update()
    {
        var t = Time.Time;
        for (var i = 0; i < trees.Count; i++)
        {
            var s = trees[i];
            var x = s.maxAngleX * MathF.Sin(t * s.speedX);
            var y = enableYAxisSwinging ? s.maxAngleY * MathF.Sin(t * s.speedY) : s.direction;
            s.tree.Rotation = Rotations.FromEuler(x, y, 0f);
        }
    }

    /// <summary>The settings changed: every tree stands upright again and its values are drawn anew.</summary>
    public void OnValidate()
    {
        foreach (var s in trees)
        {
            s.tree.Rotation = System.Numerics.Quaternion.Identity;
            (s.speedX, s.speedY, s.maxAngleX, s.maxAngleY, s.direction) = Draw();
        }
    }

    private (float SpeedX, float SpeedY, float MaxAngleX, float MaxAngleY, float Direction) Draw()
    {
        var random = Scene.Random;
        float Spread(float a) => random.Range(-a, a);
        var speedX = swingSpeedX + Spread(swingSpeedRandomnessX);
        var speedY = swingSpeedY + Spread(swingSpeedRandomnessY);
        var maxX = swingMaxAngleX + Spread(swingMaxAngleRandomnessX);
        var maxY = swingMaxAngleY + Spread(swingMaxAngleRandomnessY);
        var dir = direction + Spread(directionRandomness);
        return (speedX, speedY, maxX, maxY, dir);
    }
}
