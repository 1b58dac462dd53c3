/*
 * Serves as the allow-list that StaticStateTests checks against what reflection finds in the
 * loaded assemblies. The check runs both ways: a static field the scan reports must have a row
 * here, and a row must match a reported field and carry a reason that is not blank. Adding,
 * renaming or removing such a static therefore means changing its row in the same step. A rename
 * shows up twice, the old name as a stale row and the new one as a missing field. The test cannot
 * judge whether a reason is true, so its wording is for the person who next changes the field.
 */
namespace Shoal.Game.Tests.Architecture;

/// <summary>
/// The static fields of Engine, Core and Game that hold something mutable, each with the reason it is no world's
/// state and safe when worlds run on several threads at once. Everything else a world needs is kept by the world
/// (its members, or its services table). Keys are "Namespace.Type.field" (nested types with '+', auto-properties
/// by property name).
/// </summary>
internal static class StaticStateTable
{
    /// <summary>
    /// Keys must equal what StaticStateTests.NameOf returns, compared case by case. A generic type
    /// appears under its definition, so "Project.DataManager`1.Json" is one row whatever the type
    /// argument, and a property such as Rings is listed without the decoration of its backing
    /// field. Fields that are not readonly need a row whatever their type, and being per thread
    /// does not excuse them, which is why World._current is listed. The initialiser uses indexers,
    /// so a key written twice does not throw: the later reason silently replaces the earlier one.
    /// </summary>
    public static readonly Dictionary<string, string> Entries = new()
    {
        ["Shoal.Engine.World._current"] = "per thread: the world this thread created or framed last, which every facade reads",
        ["Shoal.Engine.ComponentTypeInfo.Cache"] = "reflection per component type in a ConcurrentDictionary: the same in every world",
        ["Shoal.Engine.ObjectCopier.Cache"] = "copiers per type in a ConcurrentDictionary, each gaining its compiled form once from a worker thread (a copy through either form is the same): the same in every world",
        ["Shoal.Engine.Instantiator._spare"] = "per thread: a scratch session, emptied after every instantiation",
        ["Shoal.Engine.ParticleEffect._listPool"] = "per thread: emptied scratch lists, cleared before they go back to the pool",
        ["Shoal.Engine.SeenText.Samples"] = "constant sample points, never written",
        ["Shoal.Engine.AsideFiles._clock"] = "per thread: a seam for the time stamp of kept-aside files; a test that swaps it puts it back",
        ["Shoal.Engine.SettingsStore.Bom"] = "the constant byte order mark, never written",
        ["Project.Game.Runner.SchoolBoids.PackedLanes"] = "a constant table of lane indices per lane mask, filled once by the type's initialiser and never written",
        ["Torvel.Core.Sound.SoundManager.CataloguePaths"] = "constant resource paths, never written",
        ["Project.CameraContent.DefaultView"] = "camera template values, only copied from",
        ["Project.CameraContent.ZoomView"] = "camera template values, only copied from",
        ["Project.CameraContent.BossView"] = "camera template values, only copied from",
        ["Project.CameraContent.WinView"] = "camera template values, only copied from",
        ["Project.CameraContent.WideDefaultView"] = "camera template values, only copied from",
        ["Project.CameraContent.WideBossView"] = "camera template values, only copied from",
        ["Project.BossMeshes.Rings"] = "constant profile of the boss mesh, never written",
        ["Project.FishMeshes.Rings"] = "constant profile of the fish mesh, never written",
        ["Project.CharacterPictures.Bands"] = "constant clownfish band table of the pictures, never written",
        ["Project.CharacterPictures.Painted"] = "procedural pictures painted once per process under a lock and never changed; a window re-uploads a texture another renderer made",
        ["Project.ScreenContent.Gear"] = "the title's cog icon, painted once per process by a thread-safe Lazy and never changed",
        ["Project.ScreenContent.Swipe"] = "the title's drag hint icon, painted once per process by a thread-safe Lazy and never changed",
        ["Project.EndScreenKit.WinHeart"] = "the win screen's heart, painted once per process by a thread-safe Lazy and never changed",
        ["Project.WinFailContent.LostFish"] = "the fail screen's fish, painted once per process by a thread-safe Lazy and never changed",
        ["Project.EndScreenKit.Panels"] = "the end screens' panel sprites, painted once per process, each by a thread-safe Lazy in a ConcurrentDictionary, and never changed; a window re-uploads a texture another renderer made",
        ["Project.Meshes._fish"] = "the procedural fish mesh, built once by a thread-safe Lazy and never changed; no world state",
        ["Project.Game.Course.GateView.Symbols"] = "constant operator symbols, never written",
        ["Project.Game.Course.GateView.Captions"] = "constant captions, never written",
        ["Project.SceneryContent.StandInPaths"] = "constant resource paths, never written",
        ["Project.SceneryMeshes.SeaweedMesh"] = "a procedural scenery mesh, built once by a thread-safe Lazy and never changed; no world state",
        ["Project.SceneryMeshes.RockMesh"] = "a procedural scenery mesh, built once by a thread-safe Lazy and never changed; no world state",
        ["Project.SceneryMeshes.CoralMesh"] = "a procedural scenery mesh, built once by a thread-safe Lazy and never changed; no world state",
        ["Project.DataManager`1.Json"] = "serializer options, fixed at first use (and safe to share between threads from then on)",
        ["Project.SaveRecordsJson.Default"] = "the save records' generated JSON contracts, built once and never changed: the same in every world",
        ["Project.SaveRecordsJson.s_defaultOptions"] = "the generated contracts' own serializer options, fixed at first use (and safe to share between threads from then on)",
    };
}
