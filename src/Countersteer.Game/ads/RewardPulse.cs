using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The reward buttons' pulse: a little larger and back once every 0.4 seconds of game time, never below full size.</summary>
static class RewardPulse
{
    public const float Amount = 0.1f;

    public static float At(float gameTime) => MathEx.PingPong(gameTime * 0.5f, Amount);

    public static void Apply(Transform t, float p) => t.LocalScale = new Vector3(1f + p, 1f + p, 1f);
}
