/*
 * Process exit codes that a host's Run returns, Ok being zero.
 */
namespace Bellows.Desktop;

public static class HostExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
}
