/*
 * Kinds of contact callback; PhysicsWorld uses each value as a bit position.
 */
namespace Shoal.Engine;

internal enum ContactEventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }
