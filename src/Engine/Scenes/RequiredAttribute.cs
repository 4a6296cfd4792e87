#nullable enable
namespace Crestline.Engine.Scenes;

/// <summary>
/// Marks a component's field as a collaborator the scene's composition must give it: another
/// component, an object, a texture, settings. <see cref="SceneCheck"/> reports every such field
/// that is still empty (or holds something destroyed) once the scene is built, naming it as
/// <c>object.Component.field</c>, so a forgotten link fails the build instead of a button going
/// dead at run time. A list or array marked this way must also have no empty entries. Fields a
/// component can do without (a collaborator only one game mode has) stay unmarked and are checked
/// for null where they are used.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class RequiredAttribute : Attribute
{
}
