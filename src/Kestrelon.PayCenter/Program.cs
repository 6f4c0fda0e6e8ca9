/*
 * Runs the standalone service; its result becomes the process exit code.
 */
using Kestrelon.PayCenter;

return await PayCenterApp.RunStandaloneAsync(args, Console.Error);
