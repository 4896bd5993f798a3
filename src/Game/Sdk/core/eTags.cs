namespace OmbrixSDKSlim
{
    /// <summary>Scene tags: an object's tag is the member's name ("Character", "Ground", "Target", "Bullet").</summary>
    public enum eTags
    {
        Character = 0,
        Ground = 1,
        Target = 2,
        Bullet = 3,
    }

    /// <summary>
    /// Layer names: a layer is the member's name ("Character", "Ground", "Target", "UI"). The values list the game's
    /// layers; they are neither layer numbers nor mask bits. The layer numbers are found by name in the engine's
    /// layer table, where the game puts them clear of the engine's default layer 0 (see SceneNames).
    /// </summary>
    public enum eLayers
    {
        Character = 0,
        Ground = 1,
        Target = 2,
        UI = 3,
    }
}
