/*
 * Fills one pooled list row in either of two ways: Init writes a name and wave count, UpdateItem a
 * place, name and reward cost. A row filled by Init gets its place separately from UpdatePlace,
 * and its player colour from MarkPlayer, which must come after Init because Init turns the name
 * white. The pool hooks reset only scale and visibility, so a reused row keeps its old texts and
 * colours until a fill method overwrites them.
 */
using Dornak.Features.Pools;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Arena;

/// <summary>A row of the arena board or of the reward table. Names are shown as typed: their labels never read markup.</summary>
public class LeaderBoardUIItem : Behaviour, IPoolable
{
    [Authored] public Image? bgImage;
    [Authored] public Text? txtNumberPlace;
    [Authored] public Text? txtName;
    [Authored] public Text? txtWaveNumber;
    [Authored] public Image? icon;
    [Authored] public Color colorDark = new(0.12f, 0.16f, 0.22f, 1f);
    [Authored] public Color coloNormal = new(0.2f, 0.26f, 0.34f, 1f);
    [Authored] public Color colorNamePlayer = new(1f, 0.85f, 0.3f, 1f);

    protected override void Awake()
    {
        // A player may type '<' and '>': the name label shows them, it does not obey them.
        if (txtName is not null) txtName.richText = false;
    }

    public void Init(string name, int lvlArena)
    {
        if (bgImage is not null) bgImage.color = coloNormal;
        if (txtName is not null)
        {
            txtName.richText = false;
            txtName.color = Color.White;
            txtName.text = name;
        }
        if (txtWaveNumber is not null) txtWaveNumber.text = ArenaTexts.RowWave(lvlArena);
    }

    public void UpdateItem(Cost reward, string pos, string name, bool isPlayer)
    {
        if (txtNumberPlace is not null) txtNumberPlace.text = pos;
        if (txtName is not null)
        {
            txtName.richText = false;
            txtName.text = name;
            txtName.color = isPlayer ? colorNamePlayer : Color.White;
        }
        // Line breaks are cut out, not replaced by spaces, to keep the cost on one line: "a\nb"
        // becomes "ab".
        if (txtWaveNumber is not null) txtWaveNumber.text = reward.ToStringCost(false).Replace("\n", "", StringComparison.Ordinal);
    }

    public void UpdatePlace(string numberPlace)
    {
        if (txtNumberPlace is not null) txtNumberPlace.text = numberPlace;
    }

    /// <summary>
    /// The name keeps its last colour here, and the dark background stays until Init runs, since
    /// UpdateItem does not touch it.
    /// </summary>
    public void SetEmptyItem()
    {
        if (bgImage is not null) bgImage.color = colorDark;
        if (txtName is not null) txtName.text = ". . .";
        if (txtWaveNumber is not null) txtWaveNumber.text = "";
        if (txtNumberPlace is not null) txtNumberPlace.text = "";
    }

    /// <summary>Colours the name as the player's.</summary>
    public void MarkPlayer()
    {
        if (txtName is not null) txtName.color = colorNamePlayer;
    }

    public void OnGet()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        GameObject.SetActive(true);
    }

    public void OnReclaim() => GameObject.SetActive(false);
}
