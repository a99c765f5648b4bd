using Brelo.TestServer;
using Brelo.TestServer.Logic;

// Every connection shares one in-memory chores state for the life of the process.
return await ServerProgram.RunAsync(args, new ChoresConnectionHandlerFactory(log: Console.WriteLine));
