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
    /// <summary>The agreement text; its links open with the system's URL handler.</summary>
    public Text? txt;

    static Engine.Engine E => Engine.Engine.Require();

    protected override void Awake()
    {
        if (txt != null)
            foreach (var link in txt.Node.GetComponentsInChildren<AgreementLink>(includeInactive: true))
                link.Clicked += E.Application.OpenUrl;
        if (E.Preferences.GetInt(ConfirmKey, 0) == 1)
        {
            E.Scenes.LoadScene("GameStart");
            return;
        }
        ConfirmBtn?.OnClick.AddListener(Confirm);
        CloseBtn?.OnClick.AddListener(E.Application.Quit);
    }

    void Confirm()
    {
        E.Preferences.SetInt(ConfirmKey, 1);
        E.Preferences.Save();
        foreach (var permission in s_permissions) AndroidPermissions.Request(permission);
        E.Scenes.LoadScene("GameStart");
    }
}
