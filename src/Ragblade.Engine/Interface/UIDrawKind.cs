/*
 * Tells image commands from text ones; FilledPart narrows only images.
 */
namespace Ragblade.Engine.Interface;

public enum UIDrawKind
{
    Image,
    Text,
}
