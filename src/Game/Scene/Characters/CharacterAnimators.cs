using QX.Engine;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.SceneContent;

/// <summary>
/// The characters' animator graphs, their parameters named by the animator vocabulary. Aim type 0 is the opponents'
/// aim (pistol held out), 1 the player's (two hands, over the sights); the three run tricks are a dive roll, a knee
/// slide and a jump; the five victory dances follow the finish index.
/// </summary>
internal static class CharacterAnimators
{
    /// <summary>The name the axe swings' impact calls on the character, with the event's name as its string.</summary>
    public const string k_AnimationEventFunction = "AnimationEvent";

    public static readonly ShooterGraphNames ShooterNames = new()
    {
        Run = nameof(eAnimatorShooterParameters.Run),
        Cover = nameof(eAnimatorShooterParameters.Cover),
        Aim = nameof(eAnimatorShooterParameters.Aim),
        Stand = nameof(eAnimatorShooterParameters.Stand),
        WallSide = nameof(eAnimatorShooterParameters.Right),
        Trick = nameof(eAnimatorShooterParameters.Trick),
        TrickIndex = nameof(eAnimatorShooterParameters.TrickIndex),
        Finish = nameof(eAnimatorShooterParameters.Finish),
        FinishIndex = nameof(eAnimatorShooterParameters.FinishIndex),
        AimType = nameof(eAnimatorShooterParameters.AimType),
        GetHit = nameof(eAnimatorShooterParameters.GetHit),
    };

    private static readonly ShooterGraphOptions s_ShooterOptions = new()
    {
        AimTypes = new Dictionary<int, HumanoidClip> { [0] = HumanoidClip.AimPistol, [1] = HumanoidClip.AimRifle },
    };

    // a graph holds no per-character state: every character of a kind shares one
    private static AnimatorController? s_Shooter;
    private static AnimatorController? s_Player;
    private static AnimatorController? s_Axe;
    private static AnimatorController? s_Hostage;

    public static AnimatorController Shooter() => s_Shooter ??= HumanoidControllers.Shooter(ShooterNames, s_ShooterOptions);

    /// <summary>
    /// The player's graph: the shooter graph whose cover and aim poses follow the hand the gun is in, which is the
    /// open side of the wall ("Right" above 0.5: the right hand).
    /// </summary>
    public static AnimatorController Player() => s_Player ??=
        HumanoidControllers.Shooter(ShooterNames with { HandSide = nameof(eAnimatorShooterParameters.Right) }, s_ShooterOptions);

    public static AnimatorController Axe() => s_Axe ??= HumanoidControllers.Axe(new AxeGraphNames
    {
        Run = nameof(eAnimatorAxeParameters.Run),
        AttackIndex = nameof(eAnimatorAxeParameters.AttackIndex),
        Attack = nameof(eAnimatorAxeParameters.Attack),
        ImpactFunction = k_AnimationEventFunction,
        ImpactParameter = nameof(eAnimatorAxeEvents.HitCreated),
    });

    /// <summary>The hostage cheers on the trigger "Happy".</summary>
    public static AnimatorController Hostage() => s_Hostage ??= HumanoidControllers.Hostage("Happy");

    public static AnimatorController Preview() => HumanoidControllers.Preview(
        nameof(eAnimatorPlayerPreviewParametters.Dance), nameof(eAnimatorPlayerPreviewParametters.DanceIndex));
}
