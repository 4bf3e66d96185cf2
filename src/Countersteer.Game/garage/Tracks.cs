using System.Collections.Concurrent;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The tracks the tracks panel offers, in its order: scene, level number (names the unlock key), one-time price
/// (0 is free) and the look its card shows. Every scene named here is registered in <see cref="GameScenes"/>.
/// </summary>
public static class Tracks
{
    public readonly record struct Track(string Title, string Blurb, string Scene, int LevelId, int Price, TrackLook Look);

    public static readonly IReadOnlyList<Track> All =
    [
        new("DRIFT LOT", "Open tarmac, cones and walls", DriftTrackScene.Name, 0, 0, TrackLook.Day),
        new("DRIFT LOT · NIGHT", "Under the floodlights", "DriftTrackNight", 1, 15000, TrackLook.Night),
        new("DRIFT LOT · SNOW", "Less grip, longer slides", "DriftTrackSnow", 2, 30000, TrackLook.Snow),
        new("CITY", "Cash on the streets, a checkpoint hunt", CityTrackScene.Name, 3, 0, TrackLook.City),
        new("CITY RACE", "Beat the bot across town", CityTrackScene.RaceName, 4, 10000, TrackLook.City),
    ];

    // Drawn once per look and shared by every runtime; test runtimes step in parallel.
    static readonly ConcurrentDictionary<TrackLook, Texture2D> _cards = new();

    /// <summary>A small picture of the look: sky, horizon glow and a tarmac strip with a drift line.</summary>
    public static Texture2D Card(TrackLook look)
    {
        if (_cards.TryGetValue(look, out var card)) return card;
        const int w = 160, h = 96;
        card = new Texture2D("track " + look, w, h);
        var (skyTop, skyLow, ground, line) = look switch
        {
            TrackLook.Night => (Color.FromHex("#05070F"), Color.FromHex("#1B2447"), Color.FromHex("#15171C"), Color.FromHex("#FFD24A")),
            TrackLook.Snow => (Color.FromHex("#9FB4C8"), Color.FromHex("#E8EEF4"), Color.FromHex("#DDE4EC"), Color.FromHex("#5A6270")),
            TrackLook.City => (Color.FromHex("#4C7CC0"), Color.FromHex("#E6CFAE"), Color.FromHex("#34363C"), Color.FromHex("#F3F5F8")),
            _ => (Color.FromHex("#3C78C8"), Color.FromHex("#BFD6EE"), Color.FromHex("#3A3D44"), Color.FromHex("#F3F5F8")),
        };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                Color c;
                if (v < 0.55f) c = Color.Lerp(skyTop, skyLow, v / 0.55f);
                else
                {
                    c = Color.Lerp(ground, ground * 0.7f, (v - 0.55f) / 0.45f);
                    // A sweeping drift line across the tarmac.
                    float curve = 0.62f + 0.3f * MathF.Sin(u * 3.2f + 0.4f) * 0.5f + (u - 0.5f) * 0.25f;
                    if (MathF.Abs(v - curve) < 0.018f) c = line;
                }
                // Floodlights at night, a few flakes in the snow.
                if (look == TrackLook.Night && v < 0.5f && Near(u, v, 0.2f, 0.3f) | Near(u, v, 0.75f, 0.26f)) c = Color.FromHex("#FFF3C4");
                if (look == TrackLook.Snow && (x * 7 + y * 13) % 97 == 0) c = Color.White;
                // Towers against the sky in the city.
                if (look == TrackLook.City && v < 0.55f && v > Skyline(u)) c = ((int)(u * 40f) + (int)(v * 30f)) % 3 == 0 ? Color.FromHex("#2E3A4C") : Color.FromHex("#56627A");
                card.SetPixel(x, y, c.WithAlpha(1f));
            }
        return _cards.GetOrAdd(look, card);
    }

    /// <summary>Top of the city's towers on the card, as a share of its height, stepping across it.</summary>
    static float Skyline(float u) => 0.12f + 0.3f * ((int)(u * 9f) * 37 % 11) / 11f;

    static bool Near(float u, float v, float cu, float cv) => (u - cu) * (u - cu) * 2.8f + (v - cv) * (v - cv) < 0.0009f;
}
