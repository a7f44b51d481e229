/*
 * Chooses whether Transform's Translate and Rotate work along world axes or the object's own.
 */
namespace Vexal;

public enum Space
{
    World,
    Self,
}
