namespace Tuvix.Screens;

/// <summary>The tutorial steps.</summary>
public enum GuideType
{
    None = 0,
    Step1 = 1,
    Step2 = 2,
    Step3 = 3,
}
