/*
 * Carries a single integer key, which stays 0 until assigned.
 */
namespace Tuvix;

public class MLanguageInfo
{
    public int keyID;
}
