using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The question box. The controller fills its fields before it switches to "MessageBox";
/// the box arranges its buttons and text each time its panel becomes active.
/// </summary>
public sealed class messageBoxScript : Component
{
    public string msgText = "";
    /// <summary>What the cancel (or OK) answer does; none when null.</summary>
    public Action? msgConfirmCallback1;
    /// <summary>What the yes answer does; none when null.</summary>
    public Action? msgConfirmCallback2;
    public MESSAGE_TYPE messageType = MESSAGE_TYPE.OK;
    public readonly string[] msgBtnsText = { "CANCEL", "YES" };

    public UiText? messageTextComp;
    public UiLayoutElement? messageTextLayoutElementComp;
    public UiText? btnTextComp1;
    public UiText? btnTextComp2;
    public SceneObject? btnObj1;
    public SceneObject? btnObj2;
    public SceneObject? okBtnObj;

    private bool sizePending;

    protected override void Awake()
    {
        messageTextComp = Owner.GetComponent<UiText>();
        messageTextLayoutElementComp = Owner.GetComponent<UiLayoutElement>();
        btnObj1 = Scene.Find(ScenePaths.Screen(SCREEN.MessageBox, "BG/Buttons/Btn1"));
        btnObj2 = Scene.Find(ScenePaths.Screen(SCREEN.MessageBox, "BG/Buttons/Btn2"));
        okBtnObj = Scene.Find(ScenePaths.Screen(SCREEN.MessageBox, "BG/Buttons/OkBtn"));
        btnTextComp1 = Scene.Find(ScenePaths.Screen(SCREEN.MessageBox, "BG/Buttons/Btn1/Text"))?.GetComponent<UiText>();
        btnTextComp2 = Scene.Find(ScenePaths.Screen(SCREEN.MessageBox, "BG/Buttons/Btn2/Text"))?.GetComponent<UiText>();
    }

    protected override void OnEnable()
    {
        bool two = messageType == MESSAGE_TYPE.CANCEL_YES;
        btnObj1?.SetActive(two);
        btnObj2?.SetActive(two);
        okBtnObj?.SetActive(!two);
        if (two)
        {
            if (btnTextComp1 != null) btnTextComp1.Text = msgBtnsText[0];
            if (btnTextComp2 != null) btnTextComp2.Text = msgBtnsText[1];
        }
        if (messageTextComp != null) messageTextComp.Text = msgText;
        sizePending = true;
    }

    protected override void LateUpdate()
    {
        // The text is measured once the frame's layout has seen it, so the box grows with the message.
        if (!sizePending) return;
        sizePending = false;
        if (messageTextComp != null && messageTextLayoutElementComp != null)
            messageTextLayoutElementComp.PreferredHeight = messageTextComp.PreferredHeight;
    }
}
