using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>The feedback form: a text field and a send button that hands the text to the desktop's mail program.</summary>
public class FeedBackPanel : Panel
{
    public static FeedBackPanel? Instance { get; private set; }

    public const string Subject = "Feedback to Mindora";

    public UITextInput? feedback;

    /// <summary>The support address (a setting of content/links.json).</summary>
    public string targetMail => LinkSettings.Current.SupportMail;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void SetUp()
    {
        if (feedback != null) feedback.text = "";
        Show();
    }

    [ContentCallable]
    public void OnClickSendBtn()
    {
        Close();
        SendMail(targetMail, feedback?.text ?? "");
        MessagePanel.Instance?.SetUp(Localization.Text("/FeedbackPanel/FeedbackSuccess"), Localization.Text("/Common/MessageText"), false);
    }

    /// <summary>A mail to <paramref name="address"/>, the text percent-encoded into the link; nothing waits for an answer.</summary>
    public static void SendMail(string address, string body) => Links.OpenMail(address, Subject, body);
}
