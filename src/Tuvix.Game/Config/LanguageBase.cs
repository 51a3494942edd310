using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Config;

/// <summary>A component whose content follows the language; catches up on enable after a switch it missed.</summary>
public abstract class LanguageBase : Behaviour
{
    public int preLanguageId = -1;

    protected override void OnEnable()
    {
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Language_Update, ObjectIds.Of(this), updateLanguage);
        if (preLanguageId != LanguageManager.LanguageId)
            updateLanguage(null);
    }

    protected override void OnDisable() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    public virtual void updateLanguage(object? param)
    {
    }
}
