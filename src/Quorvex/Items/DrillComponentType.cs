/*
 * Slots a component can be equipped in; each slot accepts only its own type.
 */
namespace Quorvex.Items;

public enum DrillComponentType
{
    Piston = 0,
    Engine = 1,
    Auger = 2,
}
