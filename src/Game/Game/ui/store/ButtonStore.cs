namespace QX.Game.UI;

/// <summary>The menu's store button.</summary>
public sealed class ButtonStore : ButtonBase
{
    public override void Down()
    {
        base.Down();
        ScreenStore.OpenStore();
    }
}

/// <summary>The store's back button: back to the menu.</summary>
public sealed class ButtonStoreBack : ButtonBase
{
    public override void Down()
    {
        base.Down();
        ScreenStore.CloseStore();
    }
}
