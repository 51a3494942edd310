/*
 * Distribution channels by number; an unset field reads as None.
 */
namespace Tuvix.Config;

public enum ChannelType
{
    None = 0,
    ByteDance = 1,
    WeChat = 2,
    GooglePlay = 3,
    IOS = 4,
}
