/*
 * Builds a row of HUD skill buttons when it wakes and registers itself as the service through
 * which other code finds them. Each frame it advances the views' cooldowns, then turns number keys
 * into button clicks. A view's position in the list is its index for View and its key, so the
 * order must stay as built.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>The HUD's skill buttons, one per equip socket index; keys 1, 2, 3... fire them too.</summary>
public sealed class SkillsCanvas : Behaviour
{
    [Authored] public int buttons = 3;
    [Authored] public float buttonSize = 84f;
    [Authored] public float spacing = 12f;
    /// <summary>Where the first button's bottom-right corner sits, from the bottom-right of the screen.</summary>
    [Authored] public Vector2 offset = new(-24, 150);
    /// <summary>One skill button (tools/scenes/make_skills.py).</summary>
    [Authored] public Template? button;

    public readonly List<SkillView> skillViews = new();

    protected override void Awake()
    {
        Service<SkillsCanvas>.Set(this);
        var root = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        // The row grows leftwards: with the defaults the x positions are -24, -120 and -216, a
        // step of 84 + 12.
        for (var i = 0; i < buttons && button is not null; i++)
            skillViews.Add(SkillView.Create(button, root, i, new Vector2(offset.X - i * (buttonSize + spacing), offset.Y), buttonSize));
    }

    protected override void OnDestroy()
    {
        // Clears the service only while it still points here, so a canvas registered later is not
        // dropped.
        if (ReferenceEquals(Service<SkillsCanvas>.Get(), this)) Service<SkillsCanvas>.Set(null);
    }

    public SkillView? View(int index) => index >= 0 && index < skillViews.Count ? skillViews[index] : null;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // Cooldowns advance before the early return, so an open window or captured keyboard blocks
        // only the keys.
        foreach (var v in skillViews) v.Process(dt);
        if (Input.KeyboardCaptured || AWindow.Visible.Count > 0) return;
        for (var i = 0; i < skillViews.Count && i < 9; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) skillViews[i].Fire();
    }
}
