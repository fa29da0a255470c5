using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// A message with a title and one button ("确定" unless set). The button runs <see cref="onOk"/> and closes
/// the alert; the corner button only closes it. Resource: "Popups/AlertPopup".
/// </summary>
public sealed class AlertPopup : Popup
{
    public const string ResourcePath = "Popups/AlertPopup";

    [PopupPart("Box/Title")] public Text titleText;
    [PopupPart("Box/Message")] public Text messageText;
    [PopupPart("Box/OkButton")] public Button okButton;
    [PopupPart("Box/OkButton/Label")] public Text okButtonText;
    [PopupPart("Box/CloseButton")] public Button closeButton;

    public readonly UiEvent onOk = new();

    public void SetTitle(string title) => titleText.text = title;
    public void SetText(string text) => messageText.text = text;
    public void SetButtonText(string text) => okButtonText.text = text;

    /// <summary>Fills the alert; <paramref name="onButton"/>, when given, runs when the button is pressed.</summary>
    public void SetInfo(string title, string text, string buttonText = "确定", Action onButton = null)
    {
        SetTitle(title);
        SetText(text);
        SetButtonText(buttonText);
        if (onButton != null) onOk.AddListener(onButton);
    }

    [PopupAction]
    public void OnOkPressed()
    {
        if (IsClosing) return;
        onOk.Invoke();
        Close();
    }
}
