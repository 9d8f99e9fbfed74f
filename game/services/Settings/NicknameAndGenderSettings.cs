using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Skins;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.CloudSaves;

namespace Dornak.Features.Settings;

/// <summary>
/// Asks a new player for a nickname and a gender: the gender picks the hero's skin (male the classic
/// skin, female the female one, shown live on the preview), the nickname shows on the hero's label.
/// It opens by itself on every start until a name was given on this installation ("HasNickname"), and
/// cannot be closed without a valid name. A name restored from the cloud is offered, not replaced.
/// </summary>
public class NicknameAndGenderSettings : AWindow
{
    public const string NicknameKey = "nickname";
    /// <summary>Plain preference: the player named the hero on this installation (it holds the name).</summary>
    public const string HasNicknameKey = "HasNickname";
    /// <summary>Characters that would be read as markup on the label.</summary>
    public static readonly char[] MarkupChars = ['<', '>'];

    [Authored] public Button? confirmButton;
    [Authored] public Button? maleButton;
    [Authored] public Button? femaleButton;
    [Authored] public InputField? inputField;
    [Authored] public GameObject? warning;
    /// <summary>The text of <see cref="warning"/> that says why a name was refused.</summary>
    [Authored] public Text? warningText;
    /// <summary>The longest name, after trimming.</summary>
    [Authored] public int maxLength = 16;
    /// <summary>Where the preview camera's picture of the chosen skin is drawn.</summary>
    [Authored] public CameraImage? previewImage;
    /// <summary>Off in scenes that must not ask (galleries).</summary>
    [Authored] public bool openOnStart = true;

    /// <summary>The nickname, cloud-synced; built when the window is created.</summary>
    public static SavableString? nickname { get => EngineState<Holder>.Current.Nickname; set => EngineState<Holder>.Current.Nickname = value; }

    private sealed class Holder { public SavableString? Nickname; }

    public NicknameView? nicknameView;
    public SkinsShop? skinsShop;
    public SkinsPreview? preview;
    public SkinType type = SkinType.Classic;
    public Skin? skin;

    // The mark of this installation, never part of the cloud copy: a restored name is offered, not taken as given here.
    private SavableString? _hasNickname;
    private SavableString HasNickname => _hasNickname ??= new SavableString(HasNicknameKey, "") { LocalOnly = true };

    /// <summary>Why the last name was refused, or null.</summary>
    public string? LastRefusal { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NicknameAndGenderSettings>.Set(this);
        nickname = new SavableString(NicknameKey, "");
        _hasNickname = new SavableString(HasNicknameKey, "") { LocalOnly = true };
    }

    protected override void Start()
    {
        preview = Service<SkinsPreview>.Get();
        confirmButton?.onClick.AddListener(Close);
        maleButton?.onClick.AddListener(() => ChangeGender(true));
        femaleButton?.onClick.AddListener(() => ChangeGender(false));
        RefreshNickname();
        warning?.SetActive(false);
        if (openOnStart && !HasNickname.IsStored) Open();
    }

    public void ChangeGender(bool isMale)
    {
        type = isMale ? SkinType.Classic : SkinType.Female;
        RefreshView();
    }

    public override void Open()
    {
        ChangeGender(true);
        // A name restored from the cloud (or given before) is offered again instead of an empty field.
        if (inputField is not null && string.IsNullOrEmpty(inputField.text) && nickname?.Value is { Length: > 0 } saved)
            inputField.text = saved;
        warning?.SetActive(false);
        preview ??= Service<SkinsPreview>.Get();
        if (preview is { IsAlive: true })
        {
            preview.Enable();
            if (previewImage is not null) previewImage.camera = preview.camera;
        }
        base.Open();
        style?.ApplyStyle("Default");
        RefreshView();
    }

    public override void Close()
    {
        var name = Validate(inputField?.text, maxLength, out var refusal);
        if (name is null)
        {
            LastRefusal = refusal;
            if (warningText is not null) warningText.text = refusal!;
            warning?.SetActive(true);
            return;
        }
        LastRefusal = null;
        EquipChosenSkin();
        nickname ??= new SavableString(NicknameKey, "");
        nickname.Value = name;
        if (inputField is not null) inputField.text = name;
        RefreshNickname();
        if (preview is { IsAlive: true }) preview.Disable();
        base.Close();
        HasNickname.Value = name;
    }

    /// <summary>The name to keep (trimmed), or null with the reason shown to the player.</summary>
    public static string? Validate(string? text, int maxLength, out string? refusal)
    {
        var name = (text ?? "").Trim();
        refusal = null;
        if (name.Length == 0)
            refusal = DornakCloudSaves.Localized("nickname_empty", "Enter a name");
        else if (name.Length > maxLength)
            refusal = Qor.Foundation.Scripts.Styles.StringUtils.Replace(DornakCloudSaves.Localized("nickname_too_long", "At most <max> characters"), ["max", maxLength.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        else if (name.IndexOfAny(MarkupChars) >= 0 || name.Any(char.IsControl))
            refusal = DornakCloudSaves.Localized("nickname_bad_chars", "A name cannot hold < or >");
        return refusal is null ? name : null;
    }

    private void EquipChosenSkin()
    {
        skinsShop = Service<SkinsShop>.Get();
        if (skinsShop is null)
        {
            Log.Warning("NicknameAndGenderSettings: no skins shop in the scene; the skin stays");
            return;
        }
        skin = skinsShop.Get(type);
        if (skin is null)
        {
            Log.Warning($"NicknameAndGenderSettings: the skins shop has no {type} skin; the skin stays");
            return;
        }
        skinsShop.Equip(skin);
    }

    private void RefreshNickname()
    {
        nicknameView = GameObject.FindObjectOfType<NicknameView>();
        nicknameView?.SetNickname();
    }

    public override void RefreshView()
    {
        if (preview is { IsAlive: true }) preview.Set(type);
    }
}
