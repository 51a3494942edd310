/*
 * Keeps curNum in step with a text field and two step buttons. Typing reaches it through OnEdit,
 * while Add, Sub and SetNum change it and then redraw through Show. InitEvent does the wiring, and
 * a missing child just leaves its part out.
 */
using System.Globalization;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>A number field with plus and minus buttons (children "InputField", "BtnAdd", "BtnSub").</summary>
public sealed class UIInput : AComponent
{
    public InputField? inputF;
    public AButton? btnAdd;
    public AButton? btnSub;
    public float step = 1f;
    public float curNum;

    public override void InitEvent()
    {
        inputF = Find<InputField>("InputField");
        btnAdd = Find<AButton>("BtnAdd");
        btnSub = Find<AButton>("BtnSub");
        btnAdd?.SetClickCallback(Add);
        btnSub?.SetClickCallback(Sub);
        inputF?.OnValueChanged.AddListener(OnEdit);
    }

    private T? Find<T>(string name) where T : class => Transform.FindDeep(name)?.GameObject.GetComponent<T>();

    /// <summary>
    /// Text that does not parse, such as an empty field, counts as 0; the field keeps what was
    /// typed.
    /// </summary>
    private void OnEdit(string text) =>
        curNum = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    public void Add()
    {
        curNum += step;
        Show();
    }

    public void Sub()
    {
        curNum -= step;
        Show();
    }

    public void SetNum(float num)
    {
        curNum = num;
        Show();
    }

    public float GetNum() => curNum;

    /// <summary>
    /// Writes without notifying, so the new text does not come back through OnEdit.
    /// </summary>
    private void Show() => inputF?.SetTextWithoutNotify(curNum.ToString(CultureInfo.InvariantCulture));
}
