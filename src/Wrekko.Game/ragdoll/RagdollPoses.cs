using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Ragdoll;

/// <summary>A limb's poses (local Euler angles) that the flight can put it in.</summary>
public sealed class RagdollPoses : Component
{
    public Vector3[] poses = Array.Empty<Vector3>();

    public void SetPreferedPose(int x)
    {
        if (x < 0 || x >= poses.Length) return;
        Transform.LocalEulerAngles = poses[x];
    }
}
