/*
 * Base of the picture and label entries, which both inherit its keyID.
 */
namespace Tuvix.Config;

public class MLanguageInfo
{
    public int keyID;
}
