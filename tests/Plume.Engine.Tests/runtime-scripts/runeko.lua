-- test stand-in for the runtime bootstrap
return true
