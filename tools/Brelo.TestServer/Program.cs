/*
 * Starts the test server with chores handlers, logging to the console.
 */
using Brelo.TestServer;
using Brelo.TestServer.Logic;

return await ServerProgram.RunAsync(args, new ChoresConnectionHandlerFactory(new ChoresState(), Console.WriteLine));
