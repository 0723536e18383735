'use strict';
// A bounded flood on loopback: one bound socket sends events as fast as the rate asks while
// another player asks for the table list every 20 ms; prints the other player's ack times during
// the flood, how many flood events the server kept, and its resident memory. The server keeps
// its store in a temporary folder, as a player's server keeps it on disk.
//
//   node tools/flood.js [--event report|setPlayerData|chat|channels] [--rate 5000] [--seconds 5] [--memory]
//
// report: "SaveReportPlayerInGameChat" with a text of about 4,000 characters; setPlayerData: tunnelled
// "users/setPlayerData" writes; chat: "newMessage" lines of 3 x 4,096 characters to "All";
// channels: "joinRoom" of a new channel name each time, then a line to it.

const fs = require('fs');
const os = require('os');
const path = require('path');
const { Wire } = require('./wire');
const { startServer, stopServer, rssKb, argValue, logIn } = require('./harness');

const argv = process.argv.slice(2);
const EVENT = argValue(argv, '--event', 'report');
const RATE = Number(argValue(argv, '--rate', '5000'));
const SECONDS = Math.min(60, Number(argValue(argv, '--seconds', '5')));
const MEMORY = argv.includes('--memory');
const TICK_MS = 10;

function percentile(sorted, p) {
  if (!sorted.length) return null;
  return sorted[Math.min(sorted.length - 1, Math.ceil((p / 100) * sorted.length) - 1)];
}

function floodEvent(player, port, n) {
  const long = 'x'.repeat(4096);
  switch (EVENT) {
    case 'setPlayerData': {
      const inData = Buffer.from(JSON.stringify({ PSs: `${n}${long}` }), 'utf8').toString('base64');
      return ['callPostUrl', { playerId: player, url: `http://127.0.0.1:${port}/api/users/setPlayerData`, params: { playerId: player, in_data: inData }, action: '', actionParams: '', receiverId: '', clubId: '' }];
    }
    case 'chat':
      return ['newMessage', { playerId: player, playerName: 'flood', channelId: 'All', message: long, important: long, avatarUrl: long }];
    case 'channels':
      return n % 2 === 0
        ? ['joinRoom', { playerId: player, channelId: `flood${n}` }]
        : ['newMessage', { playerId: player, playerName: 'flood', channelId: `flood${n - 1}`, message: long }];
    default:
      return ['SaveReportPlayerInGameChat', { reporterPlayerId: player, reportedPlayerId: '1', message: `${n}${long.slice(0, 4000)}` }];
  }
}

async function bound(port, n) {
  const player = await logIn(port, n, `dev${n}`);
  const w = await new Wire(port).open(30000);
  const ready = new Promise((resolve) => w.on('connectionResponse', resolve));
  w.emit('firstConnection', { playerId: player, deviceId: `dev${n}` });
  await ready;
  w.player = player;
  return w;
}

async function main() {
  const folder = MEMORY ? null : fs.mkdtempSync(path.join(os.tmpdir(), 'varnoce-flood-'));
  const server = await startServer(MEMORY ? ['--memory'] : ['--data', folder]);
  const pid = server.child.pid;
  const flooder = await bound(server.port, 1);
  const other = await bound(server.port, 2);
  await other.call('getTableList2', { playerId: other.player, channelId: 'tableList' }, 30000);
  const rss = { beforeKb: rssKb(pid), peakKb: 0, afterKb: 0 };

  const times = [];
  let unanswered = 0;
  let sent = 0;
  let stop = false;
  const started = Date.now();
  const perTick = Math.max(1, Math.round((RATE * TICK_MS) / 1000));
  const flood = setInterval(() => {
    if (Date.now() - started >= SECONDS * 1000) {
      stop = true;
      clearInterval(flood);
      return;
    }
    for (let i = 0; i < perTick; i++) {
      const [ev, payload] = floodEvent(flooder.player, server.port, sent++);
      flooder.emit(ev, payload);
    }
    const kb = rssKb(pid);
    if (kb) rss.peakKb = Math.max(rss.peakKb, kb);
  }, TICK_MS);
  while (!stop) {
    const t0 = process.hrtime.bigint();
    const ack = await other.call('getTableList2', { playerId: other.player, channelId: 'tableList' }, 30000);
    if (ack === null) unanswered++;
    else times.push(Number(process.hrtime.bigint() - t0) / 1e6);
    await new Promise((r) => setTimeout(r, 20));
  }
  // Until the server has read the whole flood: one more answer to the other player after it.
  await other.call('getTableList2', { playerId: other.player, channelId: 'tableList' }, 60000);
  await new Promise((r) => setTimeout(r, 500));
  rss.afterKb = rssKb(pid);
  flooder.close();
  other.close();
  const exitCode = await stopServer(server);
  let storeKb = null;
  if (folder) {
    storeKb = Math.round(fs.readdirSync(folder).filter((f) => f.startsWith('varnoce.db')).reduce((t, f) => t + fs.statSync(path.join(folder, f)).size, 0) / 1024);
    fs.rmSync(folder, { recursive: true, force: true });
  }
  times.sort((a, b) => a - b);
  const round = (v) => (v === null ? null : Math.round(v * 100) / 100);
  console.log(JSON.stringify({
    event: EVENT,
    store: MEMORY ? 'memory' : 'file',
    floodEventsSent: sent,
    floodSeconds: SECONDS,
    otherAcks: times.length,
    unanswered,
    otherAckMs: { p50: round(percentile(times, 50)), p99: round(percentile(times, 99)), max: round(times[times.length - 1] ?? null) },
    serverRssKb: rss,
    storeKb,
    serverExitCode: exitCode,
  }, null, 2));
  process.exit(unanswered === 0 && exitCode === 0 ? 0 : 1);
}

main().catch((err) => {
  console.error(err.stack || String(err));
  process.exit(1);
});
