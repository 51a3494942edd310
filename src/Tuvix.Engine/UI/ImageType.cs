/*
 * Lists three kinds of image; Simple, declared first, is the default value.
 */
namespace Tuvix.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}
