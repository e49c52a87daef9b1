-- wrk script: POSTs report batches as the game's queue sends them, each with an id of its own (a batch sent
-- twice counts once, so a repeated id would be no write at all). Its one argument starts every id.
local prefix = "bench"
local threads = 0

function setup(thread)
  threads = threads + 1
  thread:set("tid", threads)
end

function init(args)
  prefix = (args[1] or prefix) .. "-" .. tostring(tid)
  counter = 0
end

-- A batch of a short session: an interstitial's requests, fill and impression, a banner's, and level events.
local reports = table.concat({
  '{"kind":"ad","time":1773144000000,"network":"admob","format":"interstitial","event":"request","placement":"unit-1","latency_ms":180}',
  '{"kind":"ad","time":1773144000000,"network":"admob","format":"interstitial","event":"fill","placement":"unit-1"}',
  '{"kind":"ad","time":1773144000000,"network":"admob","format":"interstitial","event":"impression","placement":"unit-1"}',
  '{"kind":"ad","time":1773144000000,"network":"unity","format":"banner","event":"request","placement":"unit-2","latency_ms":75}',
  '{"kind":"ad","time":1773144000000,"network":"unity","format":"banner","event":"nofill","placement":"unit-2","error":"no_fill"}',
  '{"kind":"analytics","time":1773144000000,"sdk":"analytics","name":"Nivel_000_v_1_0","params":{"k":"v"}}',
  '{"kind":"analytics","time":1773144001000,"sdk":"analytics","name":"AyudaNivel_001_v_1_0","params":{"k":"v"}}',
  '{"kind":"waterfall","time":1773144000000,"format":"interstitial","placement":0,"steps":[{"network":"admob","answer":"filled","ms":10}],"served_step":1,"total_ms":10}',
}, ",")

function request()
  counter = counter + 1
  local id = prefix .. "-" .. counter
  local body = '{"batch":"' .. id .. '","app":"1","install":"' .. id .. '","country":"ES","sent":1773144000000,"reports":[' .. reports .. ']}'
  return wrk.format("POST", "/reports", { ["Content-Type"] = "application/json" }, body)
end
