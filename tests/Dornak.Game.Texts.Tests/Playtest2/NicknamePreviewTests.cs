using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Features.Skins;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// The nickname window's preview: a copy of the hero's figure off the island, filmed by a camera of its own into
/// the window's picture, wearing the skin of the gender clicked, and switched off whole once the window is closed.
/// </summary>
public sealed class NicknamePreviewTests : IDisposable
{
    private BootedGame? _game;

    public void Dispose() => _game?.Dispose();

    private BootedGame Boot(bool named)
    {
        _game = new BootedGame("nickname-preview", new BootOptions { Seed = 5, Named = named });
        _game.BootUntil(_game.HomeLoaded, 900);
        _game.RunFrames(60);
        return _game;
    }

    private static SkinsPreview Preview => Service<SkinsPreview>.Get()!;
    private static GameObject Stage => Preview.previewRoot!;

    /// <summary>Whether a world point lies inside what <paramref name="cam"/> shows in a picture of that aspect.</summary>
    private static bool InView(Camera cam, float aspect, Vector3 world)
    {
        var v = Vector3.Transform(world, cam.ViewMatrix);
        var tan = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        return v.Z > cam.nearClipPlane && v.Z < cam.farClipPlane && MathF.Abs(v.X) < v.Z * tan * aspect && MathF.Abs(v.Y) < v.Z * tan;
    }

    /// <summary>The farthest a unit primitive placed with this matrix reaches from its centre.</summary>
    // A part only another skin wears stays hidden; every other part of the figure must be drawn.
    private static bool IsLookPart(SkinController looks, MeshRenderer part) =>
        looks.map.Values.Any(l => l.parts.Any(p => ReferenceEquals(p, part.GameObject)));

    private static float Reach(Matrix4x4 m) =>
        0.87f * MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    private static void AssertOff(NicknameAndGenderSettings window, Engine engine)
    {
        Assert.False(Preview.IsOn);
        Assert.False(Stage.ActiveInHierarchy);
        Assert.DoesNotContain(Preview.camera!, RenderWorld.Of(engine).Cameras);
        Assert.DoesNotContain(RenderWorld.Of(engine).Meshes, m => m.Transform.IsChildOf(Stage.Transform));
        Assert.DoesNotContain(Stage.GetComponentsInChildren<Behaviour>(true), b => b.IsActiveAndEnabled);
        Assert.False(window.previewImage!.HasView);
    }

    [Fact]
    public void The_preview_films_the_figure_in_the_chosen_skin_while_open_and_is_switched_off_once_closed()
    {
        var game = Boot(named: false);
        var engine = game.Engine;
        var window = Service<NicknameAndGenderSettings>.Get()!;
        Assert.True(window.IsVisible);
        var preview = Preview;
        var cam = preview.camera!;

        // Filmed while open, by a camera of its own that the island's view does not switch to.
        Assert.True(preview.IsOn);
        Assert.Same(cam, window.previewImage!.camera);
        Assert.True(window.previewImage.HasView);
        Assert.Contains(cam, RenderWorld.Of(engine).Cameras);
        Assert.NotSame(cam, Camera.Main);
        UiSystem.Of(engine).ForceLayout();
        var frame = window.previewImage.RectTransform.ScreenRect;
        Assert.True(frame.width > 60 && frame.height > 60, $"the preview picture is {frame.width} x {frame.height}");
        var aspect = frame.width / frame.height;

        // The whole figure is in the picture, and nothing of the island: the stage stands off the map.
        var figure = Stage.GetComponentsInChildren<MeshRenderer>(true);
        var looks = preview.controller!;
        Assert.NotEmpty(looks.tinted);
        Assert.All(looks.tinted, part => Assert.Contains(part, figure));
        foreach (var part in figure.Where(p => p.GameObject.ActiveSelf || !IsLookPart(looks, p)))
        {
            Assert.True(part.IsActiveAndEnabled, $"{part.GameObject.Name} is not drawn");
            Assert.True(InView(cam, aspect, part.Transform.Position), $"{part.GameObject.Name} at {part.Transform.Position} is outside the preview picture");
        }
        foreach (var other in RenderWorld.Of(engine).Meshes.Where(m => !m.Transform.IsChildOf(Stage.Transform)))
        {
            var m = other.Transform.LocalToWorldMatrix;
            var gap = Vector3.Distance(m.Translation, cam.Transform.Position) - Reach(m);
            Assert.True(gap > cam.farClipPlane, $"{other.GameObject.Name} comes within {gap} of the preview camera");
        }

        // The figure wears the look of the gender clicked.
        var colours = new Dictionary<SkinType, Color>();
        foreach (var (button, type) in new[] { (window.femaleButton!, SkinType.Female), (window.maleButton!, SkinType.Classic), (window.femaleButton!, SkinType.Female) })
        {
            game.Click(button, 5);
            Assert.Equal(type, preview.Shown);
            var expected = looks.ColorOf(type)!.Value;
            Assert.All(looks.tinted, part => Assert.Equal(expected, part.color));
            colours[type] = expected;
            Assert.True(window.previewImage.HasView);
        }
        Assert.NotEqual(colours[SkinType.Classic], colours[SkinType.Female]);

        // Named and confirmed: the window closes, and nothing of the preview is left running.
        window.inputField!.text = "Ann";
        game.Click(window.confirmButton!, 60);
        Assert.False(window.IsVisible);
        AssertOff(window, engine);
        game.RunFrames(30);
        AssertOff(window, engine);
    }

    [Fact]
    public void For_a_named_player_the_preview_stays_off_from_the_first_frame()
    {
        var game = Boot(named: true);
        var window = Service<NicknameAndGenderSettings>.Get()!;
        Assert.False(window.IsVisible);
        AssertOff(window, game.Engine);
    }
}
