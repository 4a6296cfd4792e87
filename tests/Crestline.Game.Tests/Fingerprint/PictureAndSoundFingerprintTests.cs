using System.Collections;
using System.Reflection;
using Crestline.Engine.Audio;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Fingerprints;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Tests.Scenes;

namespace Crestline.Game.Tests.Fingerprint;

/// <summary>
/// Every picture and sound the game makes at start-up, pinned: the real main scene is built and runs its first
/// frame, then every texture and clip its objects hold is found (through every component's fields, into the
/// game's own objects, arrays, lists and dictionaries they point to), together with each vehicle's sprite set,
/// garage picture, damage icon and engine loops. Each picture is hashed as "picture NAME" (its size and RGBA
/// bytes), each sound as "sound NAME" (rate, channels, samples); several different ones under one name hash
/// together. The kept values (pictures.golden.txt) were made before the manager layer was rebuilt. A picture
/// that moves to a catalogue the scene no longer points at shows up as "kept, but not made any more": make the
/// catalogue a root here rather than dropping the value.
/// </summary>
public class PictureAndSoundFingerprintTests
{
    [Fact]
    public void Every_picture_and_sound_made_at_start_up_is_what_it_was()
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(), seed: 5);
        var found = new Found();
        foreach (var go in scene.Objects)
            foreach (var component in go.Components) found.Walk(component);
        foreach (var blueprint in VehicleTable.Standard)
        {
            found.Walk(VehicleArt.Get(blueprint));
            found.Walk(VehicleArt.GaragePicture(blueprint));
            found.Walk(VehicleArt.DamageIcon(blueprint));
            found.Walk(EngineAudio.Get(blueprint));
        }
        Assert.True(found.Textures.Count > 50, $"only {found.Textures.Count} pictures found: the search lost its way");
        Assert.True(found.Clips.Count > 10, $"only {found.Clips.Count} sounds found: the search lost its way");

        var textures = found.Textures.ToList();
        var made = new string[textures.Count];
        // Painting is the slow part and safe on several threads, as the start-up's own warm-up does it.
        Parallel.For(0, textures.Count, i =>
        {
            var t = textures[i];
            made[i] = new GoldenPrints.Hasher().Add(t.Width).Add(t.Height).Add((int)t.Wrap).Add(t.Pixels).Digest();
        });
        var prints = new GoldenPrints();
        foreach (var group in Enumerable.Range(0, textures.Count).GroupBy(i => textures[i].Name).OrderBy(g => g.Key, StringComparer.Ordinal))
            prints.Add($"picture {group.Key}", Combine(group.Select(i => made[i])));
        foreach (var group in found.Clips.GroupBy(c => c.Name).OrderBy(g => g.Key, StringComparer.Ordinal))
            prints.Add($"sound {group.Key}", Combine(group.Select(c =>
            {
                var h = new GoldenPrints.Hasher().Add(c.SampleRate).Add(c.Channels).Add(c.Samples.Length);
                var bytes = new byte[c.Samples.Length * 2];
                Buffer.BlockCopy(c.Samples, 0, bytes, 0, bytes.Length);
                return h.Add(bytes).Digest();
            })));
        prints.AssertMatches("pictures.golden.txt");
    }

    private static string Combine(IEnumerable<string> digests)
    {
        var distinct = digests.Distinct().Order(StringComparer.Ordinal).ToList();
        return distinct.Count == 1 ? distinct[0] : GoldenPrints.Digest(System.Text.Encoding.ASCII.GetBytes(string.Join(",", distinct)));
    }

    /// <summary>Textures and clips reachable from a root through fields, staying inside the game's and the engine's own types.</summary>
    private sealed class Found
    {
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
        public HashSet<Texture> Textures { get; } = new(ReferenceEqualityComparer.Instance);
        public HashSet<AudioClip> Clips { get; } = new(ReferenceEqualityComparer.Instance);

        private static readonly Assembly Engine = typeof(Scene).Assembly, Game = typeof(CrestlineGame).Assembly;

        public void Walk(object value)
        {
            switch (value)
            {
                case null: return;
                case Texture t: Textures.Add(t); return;
                case Sprite s: Textures.Add(s.Texture); return;
                case AudioClip c: Clips.Add(c); return;
                // Objects, the scene and its services are reached as roots or not at all.
                case GameObject or Transform or Scene or EngineServices or string or Delegate: return;
            }
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum) return;
            if (!_seen.Add(value)) return;
            if (value is IDictionary dictionary) { foreach (var v in dictionary.Values) Walk(v); return; }
            if (value is IEnumerable sequence)
            {
                var element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[^1] : typeof(object);
                if (element.IsPrimitive || element.IsEnum || element == typeof(string)) return;
                if (element.IsValueType && element.Assembly != Engine && element.Assembly != Game) return;
                foreach (var v in sequence) Walk(v);
                return;
            }
            if (type.Assembly != Engine && type.Assembly != Game) return;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = field.FieldType;
                    if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
                    Walk(field.GetValue(value));
                }
        }
    }
}
