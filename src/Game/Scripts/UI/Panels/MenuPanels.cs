namespace Wendhold.Game;

/// <summary>The gear panel of the menu.</summary>
public class PanelUI_Gear : PanelUI { }

/// <summary>The heroes panel of the menu.</summary>
public class PanelUI_Upgrade : PanelUI { }

/// <summary>The cards panel of the menu.</summary>
public class PanelUI_Card : PanelUI { }

/// <summary>The shop panel of the menu.</summary>
public class PanelUI_Shop : PanelUI { }
