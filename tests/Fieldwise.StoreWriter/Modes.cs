using Fieldwise.Services;

/// <summary>The account modes of the child process: a sign-up to be killed at a chosen step, and a plain open.</summary>
internal static class Modes
{
    public static int Run(string[] args)
    {
        EmbeddedServices services;
        try { services = EmbeddedServices.Open(new ServiceOptions { DataFolder = args[1], PasswordIterations = 1000 }); }
        catch (ServiceStartException e)
        {
            Console.Out.WriteLine("error: " + e.Message);
            return 1;
        }
        using (services)
        {
            if (args[0] == "open")
            {
                Console.Out.WriteLine("opened");
                return 0;
            }
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            Completion<IAuthUser> done = null;
            if (args[0] == "guest") services.Auth.SignInAnonymously(c => done = c);
            else services.Auth.SignUp(args[2], args[3], c => done = c);
            while (done == null) { services.WaitForIdle(TimeSpan.FromSeconds(1)); services.DeliverCompletions(); }
            if (!done.IsCompletedSuccessfully)
            {
                Console.Out.WriteLine("error: " + done.Error?.Message);
                return 1;
            }
            Console.Out.WriteLine("signed-in " + done.Result.UserId);
            Console.Out.Flush();
            // The app would write the user's record next: the kill comes first.
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }
    }
}
