using Countersteer.Engine;

namespace Countersteer;

/// <summary>The game's scenes in build order; the first one is where the game starts.</summary>
public static class GameScenes
{
    public static SceneTable Table() => new SceneTable()
        .Add(LoadingScene.Name, LoadingScene.Build)
        .Add("menu", GarageScene.Build)
        // The garage under its second name, loaded after a race.
        .Add("garage", GarageScene.Build)
        .Add(DriftTrackScene.Name, DriftTrackScene.Build)
        // The locked variants of the lot, sold in the tracks panel.
        .Add("DriftTrackNight", rt => DriftTrackScene.Build(rt, TrackLook.Night))
        .Add("DriftTrackSnow", rt => DriftTrackScene.Build(rt, TrackLook.Snow))
        .Add(CityTrackScene.Name, CityTrackScene.Build)
        .Add(CityTrackScene.RaceName, CityTrackScene.BuildRace)
        .Add(OnlineScenes.EntryName, OnlineScenes.BuildEntry)
        .Add(OnlineScenes.TrackName, OnlineScenes.BuildTrack);
}
