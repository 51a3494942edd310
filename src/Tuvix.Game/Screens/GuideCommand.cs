using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>One tutorial step: opens the overlay, waits for its finishing action and closes again.</summary>
public abstract class GuideCommand
{
    public const string TAG = "Guide";

    public bool IsFinish;
    public UIGuidePage? page;

    public virtual GuideType GuideType => GuideType.None;

    /// <summary>True: finishing the step records it in the player record.</summary>
    public virtual bool IsSave { get; set; } = true;

    public virtual void Init()
    {
    }

    public virtual void Update(float deltaTime)
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    private bool _running;

    public void Exec()
    {
        IsFinish = false;
        _running = true;
        UIManager.Instance.ShowViewAsync(UIConfig.UIGuidePage, new UIGuidePageVo { openCallBack = ExecFinish }, null);
    }

    public void ExecFinish()
    {
        page = UIManager.Instance.GetView(UIConfig.UIGuidePage) as UIGuidePage;
        if (!_running)
        {
            // Ended before its overlay finished opening.
            page?.Close();
            page = null;
            return;
        }
        Init();
        OnEnter();
        LogManager.Log($"[{TAG}] 引导执行...{GuideType}");
    }

    /// <summary>Drops the step's subscriptions and closes its overlay.</summary>
    public virtual void Destroy()
    {
        _running = false;
        PubSubManager.Instance.unRegister(ObjectIds.Of(this));
        OnExit();
        if (page != null && !page.IsDestroyed)
            page.Close();
        page = null;
    }
}
