using System.Numerics;
using Restfield.Game;

namespace Restfield.Tests;

/// <summary>The scripted players' walking: a straight line at the player's speed, one frame at a time.</summary>
public static class BotWalk
{
    /// <summary>One frame of walking towards <paramref name="to"/>; true on arrival (the player then stands there idle).</summary>
    public static bool Towards(PlayerCharacter player, Vector3 to, float speed, float frame)
    {
        var p = player.transform.position;
        var d = new Vector3(to.X - p.X, 0f, to.Z - p.Z);
        float len = d.Length();
        float step = speed * frame;
        if (len <= step + 0.05f)
        {
            player.transform.position = new Vector3(to.X, p.Y, to.Z);
            player.ToggleState(CharacterState.IDLE);
            return true;
        }
        player.ToggleState(CharacterState.RUN);
        player.transform.position = p + d / len * step;
        return false;
    }
}
