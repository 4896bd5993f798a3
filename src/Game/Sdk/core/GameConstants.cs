namespace OmbrixSDKSlim
{
    /// <summary>
    /// The animator vocabulary of characters and guns: every parameter and animation event is addressed by a member's
    /// name (`eAnimatorShooterParameters.Run` is the parameter "Run").
    /// </summary>
    public static class GameConstants
    {
        public enum eAnimatorShooterParameters
        {
            Run = 0,
            Trick = 1,
            TrickIndex = 2,
            Cover = 3,
            Aim = 4,
            Stand = 5,
            Right = 6,
            Finish = 7,
            FinishIndex = 8,
            AimType = 9,
            GetHit = 10,
        }

        public enum eAnimatorWeaponParameters
        {
            Shoot = 0,
        }

        public enum eAnimatorAxeParameters
        {
            Run = 0,
            AttackIndex = 1,
            Attack = 2,
        }

        public enum eAnimatorAxeEvents
        {
            HitCreated = 0,
        }

        public enum eAnimatorPlayerPreviewParametters
        {
            Dance = 0,
            DanceIndex = 1,
        }
    }
}
