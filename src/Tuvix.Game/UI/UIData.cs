namespace Tuvix.UI;

/// <summary>One registered view: its id, class, template, animation, layer and flags, and the data of its latest show.</summary>
public sealed class UIData
{
    public int ID;
    public string ClassName = "";
    public string TemplatePath = "";
    public PopupType PopupType;
    public LayerType LayerType;
    public bool IsDestroy;
    public bool IsDarkRect;
    public bool IsSync;
    public object? Data;

    /// <summary>
    /// Built from (class name, template address, popup type, layer type, destroy, dark, sync);
    /// an empty list leaves every field at zero.
    /// </summary>
    public UIData(params object[] args)
    {
        if (args.Length == 0)
            return;
        ClassName = (string)args[0];
        ID = UIConfig.GetId(ClassName);
        if (args.Length > 1) TemplatePath = (string)args[1];
        if (args.Length > 2) PopupType = (PopupType)args[2];
        if (args.Length > 3) LayerType = (LayerType)args[3];
        if (args.Length > 4) IsDestroy = (bool)args[4];
        if (args.Length > 5) IsDarkRect = (bool)args[5];
        if (args.Length > 6) IsSync = (bool)args[6];
    }
}
