using Dornak.Features.ABTests;
using Dornak.Features.Sound;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Tweens;

namespace Dornak.Game.Tests.Sound;

/// <summary>A headless engine with a small sound set: clips of known lengths, music units and a manager scene.</summary>
public sealed class SoundTestWorld : IDisposable
{
    public readonly CoreTestEngine T = new(ownContent: true);
    public SoundManager Manager => SoundManager.instance!;

    public SoundTestWorld(bool autoReclaim = true, bool camera = true, string? extraObjects = null)
    {
        TweenRunner.For(T.Engine);
        var sounds = Path.Combine(T.ContentRoot, "sounds");
        Directory.CreateDirectory(sounds);
        void Sfx(string name, float seconds, float freq) =>
            File.WriteAllText(Path.Combine(sounds, name + ".sound.json"),
                $"{{\"kind\":\"sfx\",\"wave\":\"Sine\",\"frequency\":{freq},\"attack\":0,\"sustain\":{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"decay\":0}}");
        Sfx("short", 0.25f, 800);
        Sfx("long", 1f, 400);
        Sfx("island", 1f, 300);
        Sfx("island3", 1f, 330);
        Sfx("dungeon", 1f, 200);
        Sfx("amb4", 4f, 250);
        File.WriteAllText(Path.Combine(T.ContentRoot, "templates", "Group.template.json"), $$"""
            { "name": "Group", "components": [
              { "type": "AudioSource", "id": "s" }, { "type": "PositionConstraint", "id": "c" },
              { "type": "SoundsGroup", "audioSource": { "ref": "s" }, "positionConstraint": { "ref": "c" }, "autoReclaim": {{(autoReclaim ? "true" : "false")}} } ] }
            """);
        File.WriteAllText(Path.Combine(T.ContentRoot, "assets", "Sounds.asset.json"), """
            { "type": "SoundsSet", "set": {
              "keyData": ["UI_Click", "Shooting_AK", "UI_Popup", "Music_Main", "Music_Main_var_3", "Music_Dungeon", "Loot_Wood"],
              "valueData": [
                { "clips": ["short"] }, { "clips": ["long", "short"] }, { "clips": ["long"] },
                { "mixerGroup": "Music", "isLooped": true, "clips": ["island"] },
                { "mixerGroup": "Music", "isLooped": true, "clips": ["island3"] },
                { "mixerGroup": "Music", "isLooped": true, "clips": ["dungeon"] },
                { "clips": [] } ] } }
            """);
        var cam = camera
            ? """{ "name": "Main Camera", "tag": "MainCamera", "position": [1, 20, -3], "components": [ { "type": "Camera" } ] },"""
            : "";
        T.WriteScene("S", $$"""
            { "objects": [ {{cam}}
              { "name": "Sound Manager", "components": [
                { "type": "AudioSource", "id": "music", "sound": "island", "loop": true, "output": "Music" },
                { "type": "SoundManager", "groupTemplate": "Group", "soundsSet": "Sounds", "musicSource": { "ref": "music" } } ] }
              {{extraObjects ?? ""}} ] }
            """);
    }

    public void Load()
    {
        T.Engine.Scenes.LoadScene("S");
        T.Frame();
    }

    public List<SoundsGroup> Queue(SoundsConstants key) =>
        Manager.activeSounds.TryGetValue(key, out var q) ? q : new List<SoundsGroup>();

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds * 60f);
        T.Frames(n);
    }

    public void Dispose()
    {
        T.Dispose();
    }
}
