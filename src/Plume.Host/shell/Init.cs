// The consent screen of the first scene: asks once for agreement and the permissions, then loads the game scene.
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

public class Init : Component
{
    public const string ConfirmKey = "IsConfirm";
    static readonly string[] s_permissions =
    {
        "android.permission.READ_EXTERNAL_STORAGE",
        "android.permission.WRITE_EXTERNAL_STORAGE",
        "android.permission.READ_PHONE_STATE",
    };

    public Button? CloseBtn;
    public Button? ConfirmBtn;
    /// <summary>The agreement text; its links name their URL, which opens with the system's URL handler.</summary>
    public RichText? txt;

    static Engine.Engine E => Engine.Engine.Require();

    protected override void Awake()
    {
        txt?.onHrefClick.AddListener(OpenLink);
        if (E.Preferences.GetInt(ConfirmKey, 0) == 1)
        {
            E.Scenes.LoadScene("GameStart");
            return;
        }
        ConfirmBtn?.OnClick.AddListener(Confirm);
        CloseBtn?.OnClick.AddListener(E.Application.Quit);
    }

    // A click on the text beside every link reports no link.
    static void OpenLink(string url)
    {
        if (url.Length > 0) E.Application.OpenUrl(url);
    }

    void Confirm()
    {
        E.Preferences.SetInt(ConfirmKey, 1);
        E.Preferences.Save();
        foreach (var permission in s_permissions) AndroidPermissions.Request(permission);
        E.Scenes.LoadScene("GameStart");
    }
}
