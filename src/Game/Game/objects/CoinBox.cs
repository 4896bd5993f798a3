namespace QX.Game.Objects;

/// <summary>A box that bursts open when shot and releases coins.</summary>
public class CoinBox : TargetBase;
