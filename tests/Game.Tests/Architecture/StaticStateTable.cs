namespace Shoal.Game.Tests.Architecture;

/// <summary>
/// The static mutable fields of Engine, Core and Game that no reset hook clears, each with the reason a new world
/// still starts clean. Keys are "Namespace.Type.field" (nested types with '+', auto-properties by property name).
/// </summary>
internal static class StaticStateTable
{
    public static readonly Dictionary<string, string> Entries = new()
    {
        ["Shoal.Engine.ComponentTypeInfo.Cache"] = "reflection per component type: the same in every world",
        ["Shoal.Engine.ObjectCopier.Cache"] = "compiled copiers per type: the same in every world",
        ["Shoal.Engine.EngineStatics.Registered"] = "the reset registry itself: one hook per type, run by every new world",
        ["Shoal.Engine.Instantiator._spare"] = "a scratch session, emptied after every instantiation",
        ["Shoal.Engine.ParticleEffect.ListPool"] = "emptied scratch lists, cleared before they go back to the pool",
        ["Shoal.Engine.SeenText.Samples"] = "constant sample points, never written",
        ["Shoal.Engine.AsideFiles.Clock"] = "a seam for the time stamp of kept-aside files; tests that swap it put it back",
        ["Shoal.Engine.Debug.Verbose"] = "the command line's --verbose, one choice for the whole process; tests that switch it put it back",
        ["Shoal.Engine.SettingsStore.Bom"] = "the constant byte order mark, never written",
        ["Torvel.Core.Transitioner.kept"] = "a scratch list, cleared before and after each use",
        ["Torvel.Core.Sound.SoundManager.CataloguePaths"] = "constant resource paths, never written",
        ["Project.CameraContent.DefaultView"] = "camera template values, only copied from",
        ["Project.CameraContent.ZoomView"] = "camera template values, only copied from",
        ["Project.CameraContent.BossView"] = "camera template values, only copied from",
        ["Project.CameraContent.WinView"] = "camera template values, only copied from",
        ["Project.BossMeshes.Rings"] = "constant profile of the boss mesh, never written",
        ["Project.FishMeshes.Rings"] = "constant profile of the fish mesh, never written",
        ["Project.CharacterPictures.Bands"] = "constant clownfish band table of the pictures, never written",
        ["Project.CharacterPictures.Painted"] = "procedural pictures painted once per process and never changed; a window re-uploads a texture another renderer made",
        ["Project.Meshes._fish"] = "the procedural fish mesh, built once and never changed; no world state",
        ["Project.Game.Course.GateView.Symbols"] = "constant operator symbols, never written",
        ["Project.Game.Course.GateView.Captions"] = "constant captions, never written",
        ["Project.SceneryContent.StandInPaths"] = "constant resource paths, never written",
        ["Project.SceneryMeshes.SeaweedMesh"] = "a procedural scenery mesh, built once and never changed; no world state",
        ["Project.SceneryMeshes.RockMesh"] = "a procedural scenery mesh, built once and never changed; no world state",
        ["Project.SceneryMeshes.CoralMesh"] = "a procedural scenery mesh, built once and never changed; no world state",
        ["Project.DataManager`1.Json"] = "serializer options, fixed at first use",
    };
}
