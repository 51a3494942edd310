namespace Tuvix.Screens;

/// <summary>The opening data of the tutorial overlay.</summary>
public sealed class UIGuidePageVo
{
    public Action? openCallBack;
    public Action? closeCallBack;
}
