// The app's Android layer as the installer call sees it: the activity's "installApk" with a java.io.File of the path.
namespace Plume.Host;

public interface IApkInstaller
{
    void InstallApk(string path);
}
