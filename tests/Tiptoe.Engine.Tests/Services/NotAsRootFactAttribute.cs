namespace Tiptoe.Engine.Tests.Services;

/// <summary>A test of a file the user may not read: the superuser reads every file, so as root it is skipped.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (OperatingSystem.IsLinux() && Environment.UserName == "root")
        {
            Skip = "running as root, which may read any file";
        }
    }
}
