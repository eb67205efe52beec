namespace Corekit;

/// <summary>Marks a direct child of a button's scaling transform as the button's look for one colour design.</summary>
public class ButtonChild : Engine.Component
{
    public UIColorDesign uiColorDesign = UIColorDesign.inner;
}
