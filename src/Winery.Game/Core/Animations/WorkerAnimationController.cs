/*
 * Binds the base controller to WorkerAnimations, whose value names drive the animator.
 */
namespace Core.Animations;

public sealed class WorkerAnimationController : BaseAnimationController<WorkerAnimations>
{
}
