using Dornak.Platform;

namespace Dornak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        Installers.RegisterAll();
        using var app = new GameApp(options);
        IGameHost host = options.Headless ? new HeadlessHost() : new DesktopHost();
        try
        {
            return host.Run(app);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Fatal");
            return 1;
        }
    }
}
