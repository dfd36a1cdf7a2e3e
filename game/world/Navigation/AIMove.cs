using System.Numerics;
using Platform.Pathfinding;

namespace Velmora.World;

/// <summary>A plain path follower: the game's hook points on the follower's movement, left as they are.</summary>
public class AIMove : PathFollower
{
    public override Vector3 GetFeetPosition() => base.GetFeetPosition();

    protected override Vector3 CalculateNextPosition(float deltaTime) => base.CalculateNextPosition(deltaTime);
}
