/*
 * Binds the base controller to EquipmentAnimations, whose value names drive the animator.
 */
namespace Core.Animations;

public sealed class EquipmentAnimationController : BaseAnimationController<EquipmentAnimations>
{
}
