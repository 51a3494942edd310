using Tuvix.Config;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.Screens;

/// <summary>A label that shows "V" and the application's version.</summary>
public sealed class VersonCommponent : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Text>() is { } label)
            label.Value = "V" + GlobalConfig.AppVersion;
    }
}
