using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.Characters;

/// <summary>The character the player controls.</summary>
public class CharacterPlayer : CharacterShooter
{
    public delegate void MoveToControllPointCompletedListener(CharacterPlayer i_CharacterPlayer, PathPoint i_PathPoint);

    /// <summary>Raised when a run has arrived and the player is in cover at the path point.</summary>
    public static event MoveToControllPointCompletedListener MoveToControllPointCompletedListeners = delegate { };

    static CharacterPlayer() => StaticState.RegisterClassEvents(typeof(CharacterPlayer));

    public override eTypeCharacter TypeCharacter => eTypeCharacter.Player;

    public override bool IsMainPlayer => true;

    /// <summary>Tells everyone that the player has arrived in cover at <paramref name="i_PathPoint"/>.</summary>
    protected void raiseMoveToControllPointCompleted(PathPoint i_PathPoint) => MoveToControllPointCompletedListeners(this, i_PathPoint);
}
