namespace QX.Game.UI;

// Screens whose behaviour is their event lists alone; a class each, so the registry finds each by name.
public class ScreenGame : MenuScreenBaseV2;
public class ScreenTop : MenuScreenBaseV2;
public class ScreenWelcome : MenuScreenBaseV2;
public class ScreenWin : MenuScreenBaseV2;
