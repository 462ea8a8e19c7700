using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

namespace Timberstead.Game.Workers;

/// <summary>An automatic gatherer. This first version holds what the collecting component writes and the forced turn.</summary>
public sealed class Worker : Component
{
    /// <summary>Facing in degrees about the vertical axis: 0 faces +z, 90 faces +x.</summary>
    public float rotation;

    /// <summary>The node being gathered; set and cleared by the collecter.</summary>
    public GameObject? activeResource;

    /// <summary>Home position: where the workers' house that made this worker spawns its workers.</summary>
    public Vector3 spawnPoint;

    /// <summary>A temporary facing that overrides steering; -1 means none.</summary>
    public float forcedRotation = -1f;

    /// <summary>Turns the worker to a facing for 0.3 s.</summary>
    public void ForceRotation(float forcedRotation)
    {
        this.forcedRotation = forcedRotation;
        RootManager.animManager?.CallAfter(() => this.forcedRotation = -1f, 0.3f);
    }
}
